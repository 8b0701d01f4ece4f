/*
 * Breaks a lottery settlement part way with an injected fault, then lets a second server on the
 * same storage finish it and checks that the jackpot is credited once. The setup order matters:
 * the clock moves to the event's start, the draw is recorded, and a ticket with those numbers is
 * inserted before due work runs. A separate test checks that the first recorded draw stands.
 */
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests;

public sealed class SettlementRestartTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("settlement:tickets")]
    [InlineData("settlement:credits")]
    public async Task A_settlement_broken_half_way_leaves_nothing_and_completes_once_after_a_restart(string faultPoint)
    {
        await f.LoginAsync("restart_" + faultPoint.Replace(':', '_'));
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var e = (await f.Store.GetEventAsync(daily))!;
        // Buy the six numbers the draw will have once it is recorded: a jackpot to be paid exactly once.
        f.Clock.SetUtcNow(e.EventStart);
        // The ticket is built from the returned numbers, not from the literal, because a draw that
        // is already recorded keeps its own.
        var numbers = await f.Store.RecordDrawAsync(e.Seq, [5, 10, 15, 20, 25, 30], f.Clock.GetUtcNow().UtcDateTime);
        var playerKey = "restart_" + faultPoint.Replace(':', '_');
        var player = (await f.Store.FindPlayerAsync(playerKey))!;
        await InsertTicketAsync(e.Seq, player.Id, numbers);

        var store = (LotteryStore)f.Store;
        // The store calls this hook with the name of each point it reaches, and just the point
        // under test throws.
        store.FaultPoint = point => { if (point == faultPoint) throw new IOException("power cut"); };
        await Assert.ThrowsAsync<IOException>(() => f.Server.RunDueWorkAsync());
        // Cleared because this same server runs due work again below and would fail at the same
        // point.
        store.FaultPoint = null;
        // Balance, settled mark and ledger must roll back together; one left behind would lose the
        // prize or pay it twice.
        Assert.Equal(0, (await f.Store.FindPlayerAsync(playerKey))!.Vault);
        Assert.Null((await f.Store.GetEventAsync(daily))!.SettledAt);
        Assert.Empty(await f.Store.GetLedgerAsync(playerKey, LedgerAccount.Vault, 10));

        // A second server on the same file finishes the work; later passes find nothing to pay.
        await using var restarted = await f.StartServerAsync();
        await restarted.RunDueWorkAsync();
        await restarted.RunDueWorkAsync();
        await f.Server.RunDueWorkAsync();

        var settled = (await restarted.Store.GetEventAsync(daily))!;
        Assert.NotNull(settled.SettledAt);
        Assert.Equal(numbers, settled.WinningNumbers);
        var credits = await restarted.Store.GetLedgerAsync(playerKey, LedgerAccount.Vault, 10);
        var credit = Assert.Single(credits);
        // One ledger row and an equal vault balance show a single credit on top of zero.
        Assert.Equal(80_000_000, credit.Delta);
        Assert.Equal(80_000_000, (await restarted.Store.FindPlayerAsync(playerKey))!.Vault);
    }

    private Task InsertTicketAsync(long eventSeq, long playerId, int[] numbers) =>
        // The event is drawn, so no purchase can reach it any more; write the row the way a purchase does.
        ((LotteryStore)f.Store).Database.WriteAsync(ctx => ctx.Exec(
            "INSERT INTO tickets (event_seq, player_id, numbers, registration_id, created_at) VALUES ($1, $2, $3, NULL, 0)",
            eventSeq, playerId, TicketNumbers.Pack(numbers)), default);

    [Fact]
    public async Task Recording_a_draw_twice_keeps_the_first_numbers()
    {
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var e = (await f.Store.GetEventAsync(daily))!;
        var first = await f.Store.RecordDrawAsync(e.Seq, [1, 2, 3, 4, 5, 6], DateTime.UtcNow);
        var second = await f.Store.RecordDrawAsync(e.Seq, [7, 8, 9, 10, 11, 12], DateTime.UtcNow);
        Assert.Equal([1, 2, 3, 4, 5, 6], first);
        Assert.Equal(first, second);
    }
}
