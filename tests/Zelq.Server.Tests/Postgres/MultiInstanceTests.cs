/*
 * Runs two servers against one PostgreSQL database and checks that money, draws and registration
 * stay correct when both act at once. Each test gets a new database and a new pair of servers,
 * because xUnit creates the class anew for each test and awaits InitializeAsync. The fixtures have
 * separate clocks, which have to be moved together wherever both servers judge whether work is
 * due. Two tests halt one server at a named point inside a transaction through FaultPoint, watch
 * what the other does meanwhile, and then let the first go on.
 */
using System.Net;
using Npgsql;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests.Postgres;

/// <summary>Two server instances on one PostgreSQL database, as behind a load balancer.</summary>
[Trait("Storage", "postgres")]
public sealed class MultiInstanceTests : IAsyncLifetime
{
    private ServerFixture a = null!;
    private ServerFixture b = null!;

    public async Task InitializeAsync()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        // The limit of five is below the twenty impressions that the first test tries, so that
        // test runs into it.
        var settings = new Dictionary<string, string?> { ["Rewards:MaxAdImpressionsPerDay"] = "5" };
        a = new ServerFixture { ConnectionString = database, ExtraSettings = settings };
        b = new ServerFixture { ConnectionString = database, ExtraSettings = settings };
        // Instance a migrates and seeds first, as the first instance of a deployment does.
        await a.InitializeAsync();
        await b.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await b.DisposeAsync();
        await a.DisposeAsync();
    }

    /// <summary>
    /// The casts reach members the store interface doesn't offer here: the instance name under
    /// which its sessions appear in PostgreSQL, and the refresh of shared versions.
    /// </summary>
    private static PostgresDatabase Database(ServerFixture f) => (PostgresDatabase)((LotteryStore)f.Store).Database;

    /// <summary>
    /// If only one clock were moved, one server would see the event as due while the other still
    /// took it for open.
    /// </summary>
    private async Task SetBothClocksAsync(DateTime now)
    {
        a.Clock.SetUtcNow(now);
        b.Clock.SetUtcNow(now);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Purchases_impressions_and_transfers_spread_over_both_instances_never_overspend_or_pass_a_limit()
    {
        var ticket = await a.LoginAsync("race_1");
        var daily = await a.OpenEventIdAsync(LotteryTypes.Daily);
        // The session made on one instance is honoured by the other.
        Assert.Equal(1000, await b.CoinsAsync(ticket));
        // The ticket was issued through a's fixture, so b's has to be told about it before its
        // helpers can send requests for this player by id.
        b.UseSession("race_1", ticket);

        // A fixed seed gives the same tickets in each run. Random is not thread-safe, but the
        // numbers are drawn while ToList goes through the sequence on one thread.
        var rng = new Random(3);
        var purchases = Enumerable.Range(0, 40).Select(i =>
        {
            var numbers = Enumerable.Range(1, 49).OrderBy(_ => rng.Next()).Take(6).ToArray();
            return (i % 2 == 0 ? a : b).CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, numbers));
        }).ToList();
        // ToList starts every call without waiting for it, so the impressions set off while the
        // purchases may still be running.
        var impressions = Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? a : b).WatchAdAsync("race-1")).ToList();
        var bought = await Task.WhenAll(purchases);
        var shown = await Task.WhenAll(impressions);

        // 1000 coins at 250 a ticket pay for exactly four of the forty purchases. A fifth success
        // would mean that two purchases had spent the same coins.
        Assert.Equal(4, bought.Count(r => r.Response.StatusCode == HttpStatusCode.OK));
        Assert.Equal(5, shown.Count(r => r.Response.StatusCode == HttpStatusCode.OK));
        var transfers = Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? a : b).GameAsync(HttpMethod.Post, "/wallet/v1/vault/transfer", "race-1",
            new { reason = "transfer", value = new { amount = 100, currency = "vouchers" } })).ToList();
        var moved = await Task.WhenAll(transfers);
        // The five counted impressions left 500 in the vault, enough for five of the twenty
        // transfers of 100.
        Assert.Equal(5, moved.Count(r => r.Response.StatusCode == HttpStatusCode.OK));

        var player = (await b.Store.FindPlayerAsync("race_1"))!;
        // Everything that could be spent or moved is gone from coins and vault, and the wallet
        // holds the 500 that was transferred.
        Assert.Equal((0L, 0L, 500L), (player.Coins, player.Vault, player.Wallet));
        var ledger = await b.Store.GetLedgerAsync("race_1", null, 1000);
        foreach (var account in new[] { LedgerAccount.Coins, LedgerAccount.Vault, LedgerAccount.Wallet })
        {
            // Balances run separately for each account, so the rows have to be split by account
            // before one can be checked against the next.
            var rows = ledger.Where(r => r.Account == account).OrderBy(r => r.Id).ToList();
            // Each row's balance follows from the one before: no two moves read the same balance.
            for (var i = 1; i < rows.Count; i++) Assert.Equal(rows[i - 1].BalanceAfter + rows[i].Delta, rows[i].BalanceAfter);
        }
        Assert.Equal(4, ledger.Count(r => r.Kind == "ticketPurchase"));
        Assert.Equal(4, (await a.Store.GetPlayerTicketsAsync(player.Id, 100)).Count);
    }

    [Fact]
    public async Task With_both_instances_running_their_passes_each_draw_is_made_and_settled_once_by_one_of_them()
    {
        var ticket = await a.LoginAsync("both_1");
        var daily = await a.OpenEventIdAsync(LotteryTypes.Daily);
        var rng = new Random(5);
        // The four purchases alternate between the servers, so the draw has to settle tickets that
        // were sold by both.
        for (var i = 0; i < 4; i++)
            (await (i % 2 == 0 ? a : b).CallAsync(ticket, "SubmitTicketFunction",
                HostedServiceTests.Ticket(daily, null, Enumerable.Range(1, 49).OrderBy(_ => rng.Next()).Take(6).ToArray()))).Response.EnsureSuccessStatusCode();
        var e = (await a.Store.GetEventAsync(daily))!;

        await SetBothClocksAsync(e.EventStart.AddSeconds(1));
        var passes = new List<DueWorkReport>();
        // Each round adds a's report and then b's, so even positions belong to a and odd ones to
        // b; the check on the lead below relies on this order. The later rounds would reveal a
        // draw made or settled a second time.
        for (var round = 0; round < 3; round++) passes.AddRange(await Task.WhenAll(a.Server.RunDueWorkAsync(), b.Server.RunDueWorkAsync()));

        // At least one, because other events may have come due at the same time. What matters is
        // that the draws and settlements add up to the same number.
        Assert.True(passes.Sum(p => p.Drawn) >= 1);
        Assert.Equal(passes.Sum(p => p.Drawn), passes.Sum(p => p.Settled));
        // Only the instance holding the lead did any work.
        Assert.True(passes.Where((_, i) => i % 2 == 1).All(p => p == new DueWorkReport(0, 0, 0)) || passes.Where((_, i) => i % 2 == 0).All(p => p == new DueWorkReport(0, 0, 0)));
        var settled = (await b.Store.GetEventAsync(daily))!;
        Assert.NotNull(settled.SettledAt);
        Assert.Equal(settled.WinningNumbers, (await a.Store.GetEventAsync(daily))!.WinningNumbers);
        // Wins of one event are credited once per player at most.
        var wins = (await a.Store.GetLedgerAsync("both_1", LedgerAccount.Vault, 100)).Where(r => r.Kind == "lotteryWin" && r.Reference == daily).ToList();
        // The ticket numbers are random, so there may be no win at all; two rows would be a double
        // credit.
        Assert.True(wins.Count <= 1);

        // The other instance's cached event list learns of the settlement from the shared version.
        await Database(b).RefreshSharedVersionsAsync(default);
        var listed = (await b.CurrentEventsAsync()).Select(x => x!["id"]!.GetValue<string>()).ToList();
        Assert.DoesNotContain(daily, listed);
    }

    [Fact]
    public async Task A_close_of_registration_on_one_instance_waits_for_a_purchase_under_way_on_the_other()
    {
        var ticket = await a.LoginAsync("close_1");
        var daily = await a.OpenEventIdAsync(LotteryTypes.Daily);
        // The store's calls for closing and scanning take this internal number, not the id that
        // the game uses.
        var seq = (await a.Store.GetEventAsync(daily))!.Seq;
        using var release = new ManualResetEventSlim();
        // Without this option, TrySetResult could run the waiting test code right there on the
        // purchase's thread, before that thread reaches its own wait.
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ((LotteryStore)b.Store).FaultPoint = point =>
        {
            if (point != "purchase:checked") return;
            reached.TrySetResult();
            // The limit keeps the server from hanging forever if the test fails before it releases
            // the purchase.
            release.Wait(TimeSpan.FromMinutes(1));
        };
        // A purchase on b that has found the event open and not yet added its ticket...
        var purchase = b.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [1, 2, 3, 4, 5, 6]));
        await reached.Task.WaitAsync(TimeSpan.FromMinutes(1));

        // ...holds the close on a until it is done.
        var close = a.Store.CloseRegistrationAsync(seq, a.Clock.GetUtcNow().UtcDateTime);
        while (!close.IsCompleted && !await WaitsOnLockAsync(Database(a).InstanceName)) await Task.Delay(10);
        // The loop ends when PostgreSQL reports a session of a waiting for a lock, or when the
        // close has finished. In the second case nothing held it back, and this fails.
        Assert.False(close.IsCompleted, "the close did not wait for the purchase under way");
        release.Set();
        Assert.Equal(HttpStatusCode.OK, (await purchase).Response.StatusCode);
        await close;
        ((LotteryStore)b.Store).FaultPoint = null;

        // The purchase that was under way counts: its ticket was stored before the close could
        // finish. The range covers all tickets, and the callback does nothing because only the
        // count is needed.
        Assert.Equal(1, await a.Store.ScanEventTicketsAsync(seq, 0, long.MaxValue, _ => { }));
        // Bought on the server that made the close, and refused although the event's start has not
        // yet been reached.
        var late = await a.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [7, 8, 9, 10, 11, 12]));
        Assert.NotEqual(HttpStatusCode.OK, late.Response.StatusCode);
    }

    /// <summary>Whether a session of the instance waits for a lock another holds.</summary>
    private async Task<bool> WaitsOnLockAsync(string instance)
    {
        // Opens a connection of its own, so the query doesn't go through the server being
        // observed. The sessions are told apart by application name, which carries the instance
        // name.
        await using var connection = new NpgsqlConnection(a.ConnectionString);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = $1 AND wait_event_type = 'Lock'", connection)
        {
            Parameters = { new() { Value = instance } },
        };
        return (long)(await cmd.ExecuteScalarAsync())! > 0;
    }

    [Fact]
    public async Task An_instance_killed_mid_settlement_leaves_nothing_and_the_other_completes_it_once()
    {
        await a.LoginAsync("killed_1");
        var daily = await a.OpenEventIdAsync(LotteryTypes.Daily);
        var e = (await a.Store.GetEventAsync(daily))!;
        await SetBothClocksAsync(e.EventStart);
        // The six numbers the draw will have: a jackpot to be paid exactly once.
        var numbers = await a.Store.RecordDrawAsync(e.Seq, [5, 10, 15, 20, 25, 30], e.EventStart);
        var player = (await a.Store.FindPlayerAsync("killed_1"))!;
        // The ticket goes straight into the table because the clock already stands at the event
        // start and the numbers are known. Packing the drawn numbers makes it a certain six-hit
        // win.
        await ((LotteryStore)a.Store).Database.WriteAsync(ctx => ctx.Exec(
            "INSERT INTO tickets (event_seq, player_id, numbers, registration_id, created_at) VALUES ($1, $2, $3, NULL, 0)",
            e.Seq, player.Id, TicketNumbers.Pack(numbers)), default);

        using var release = new ManualResetEventSlim();
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ((LotteryStore)a.Store).FaultPoint = point =>
        {
            // Other points are passed without stopping. At this one the settlement is halted
            // inside its unfinished work, which is where its connection will be cut.
            if (point != "settlement:credits") return;
            reached.TrySetResult();
            release.Wait(TimeSpan.FromMinutes(1));
        };
        var dying = a.Server.RunDueWorkAsync();
        await reached.Task.WaitAsync(TimeSpan.FromMinutes(1));

        // While a holds the lead, b leaves the work alone.
        Assert.Equal(new DueWorkReport(0, 0, 0), await b.Server.RunDueWorkAsync());
        // The halted settlement has not been committed, so b still sees the event as unsettled.
        Assert.Null((await b.Store.GetEventAsync(daily))!.SettledAt);

        // Every session of instance a ends at once, as when its machine goes away.
        await using (var admin = new NpgsqlConnection(a.ConnectionString))
        {
            await admin.OpenAsync();
            // The filter on a's instance name leaves b's sessions alone.
            await using var kill = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = $1", admin)
            {
                Parameters = { new() { Value = Database(a).InstanceName } },
            };
            await kill.ExecuteNonQueryAsync();
        }
        // Released only after the sessions are gone, so the settlement wakes to a dead connection
        // and throws. Released earlier, it could have committed, and there would be nothing left
        // for b to take over.
        release.Set();
        await Assert.ThrowsAnyAsync<Exception>(() => dying);
        ((LotteryStore)a.Store).FaultPoint = null;

        var report = await b.Server.RunDueWorkAsync();
        // One settlement shows that b has gained the lead and that a's attempt was rolled back.
        // The further pass after it must not pay again.
        Assert.Equal(1, report.Settled);
        await b.Server.RunDueWorkAsync();
        // Instance a lost the lead with its connection; b keeps it.
        Assert.Equal(new DueWorkReport(0, 0, 0), await a.Server.RunDueWorkAsync());

        Assert.NotNull((await a.Store.GetEventAsync(daily))!.SettledAt);
        // Single rules out both a missing credit and a second one, whether left by a's broken
        // attempt or added by b's repeated pass.
        var credit = Assert.Single(await a.Store.GetLedgerAsync("killed_1", LedgerAccount.Vault, 10));
        Assert.Equal(80_000_000, credit.Delta);
        // The vault has to equal the one ledger row; a credit from the killed attempt that
        // survived would make it larger.
        Assert.Equal(80_000_000, (await b.Store.FindPlayerAsync("killed_1"))!.Vault);
    }
}
