/*
 * Checks daily ticket limits in two ways: through server calls with a clock that the tests move,
 * and directly against the rule that combines a present limit, a waiting one and a new request.
 * The server tests share one fixture and its clock, so each works with players of its own and
 * measures time from the clock's present value. The helpers buy a ticket, set a limit, or expect a
 * refusal.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Care;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

/// <summary>Moves its server's clock across days, so it has a server of its own.</summary>
public sealed class SpendLimitTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    private async Task<(HttpStatusCode Status, JsonNode? Body)> BuyAsync(string ticket)
    {
        await f.AdvanceAsync(TimeSpan.Zero);
        // Looked up for each purchase, since the tests move the clock by days and an earlier event
        // may have closed.
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var (response, body) = await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, [1, 2, 3, 4, 5, 6]));
        return (response.StatusCode, body);
    }

    private async Task<JsonNode> LimitAsync(string ticket, int? dailyLimit)
    {
        var (response, body) = await f.CallAsync(ticket, "SetSpendLimitFunction", new { dailyLimit });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return body!["functionResult"]!;
    }

    /// <summary>
    /// The coins are compared before and after, so a refusal that still charged for the ticket
    /// would fail here.
    /// </summary>
    private async Task AssertRefusedAsync(string ticket, int limit)
    {
        var coins = await f.CoinsAsync(ticket);
        var (status, body) = await BuyAsync(ticket);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal($"You have reached your daily limit of {limit} tickets. It resets at 00:00.", body!["errorMessage"]!.GetValue<string>());
        Assert.Equal(coins, await f.CoinsAsync(ticket));
    }

    /// <summary>
    /// Turns an absolute time into the step the clock needs: from 12:00 to 12:00:01 the next day is
    /// 24 hours and one second.
    /// </summary>
    private async Task MoveToAsync(DateTimeOffset when) => await f.AdvanceAsync(when - f.Clock.GetUtcNow());

    [Fact]
    public async Task A_lower_limit_holds_at_once_and_a_raise_only_a_day_later()
    {
        var ticket = await f.LoginAsync("limited_one");
        var set = await LimitAsync(ticket, 1);
        Assert.Equal(1, set["dailyLimit"]!.GetValue<int>());
        Assert.False(set["pending"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        await AssertRefusedAsync(ticket, 1);

        // Read before the request because pendingFrom must be exactly 24 hours after it; the clock
        // must not move between the two.
        var asked = f.Clock.GetUtcNow();
        var raise = await LimitAsync(ticket, 2);
        Assert.Equal(1, raise["dailyLimit"]!.GetValue<int>());
        Assert.Equal(2, raise["pendingLimit"]!.GetValue<int>());
        Assert.Equal(WireTime.Format(asked.UtcDateTime.AddHours(24)), raise["pendingFrom"]!.GetValue<string>());
        await AssertRefusedAsync(ticket, 1);

        // The next day counts from zero, still under the old limit until the raise's time comes.
        await MoveToAsync(asked.Date.AddDays(1).AddMinutes(30));
        ticket = await f.LoginAsync("limited_one", setUpWithCoins: false);
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        await AssertRefusedAsync(ticket, 1);
        await MoveToAsync(asked.AddHours(24).AddSeconds(1));
        ticket = await f.LoginAsync("limited_one", setUpWithCoins: false);
        // The purchase made earlier this day under the old limit still counts: one used and a
        // limit of 2 leave room for just this one.
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        await AssertRefusedAsync(ticket, 2);

        var (_, now) = await f.CallAsync(ticket, "GetSpendLimitFunction", new { });
        var state = now!["functionResult"]!;
        Assert.Equal((2, 2, 0, false), (state["dailyLimit"]!.GetValue<int>(), state["usedToday"]!.GetValue<int>(), state["leftToday"]!.GetValue<int>(), state["pending"]!.GetValue<bool>()));
    }

    [Fact]
    public async Task A_first_limit_counts_the_days_earlier_purchases_and_switching_off_waits_a_day()
    {
        var ticket = await f.LoginAsync("earlier_buyer");
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        // The limit is set after a purchase, so that purchase uses it up: 1 used, 0 left.
        var set = await LimitAsync(ticket, 1);
        Assert.Equal((1, 0), (set["usedToday"]!.GetValue<int>(), set["leftToday"]!.GetValue<int>()));
        await AssertRefusedAsync(ticket, 1);

        var off = await LimitAsync(ticket, null);
        Assert.True(off["pending"]!.GetValue<bool>());
        // A null pending limit means a waiting switch-off here, so only the pending flag tells it
        // from nothing waiting.
        Assert.Null(off["pendingLimit"]);
        await AssertRefusedAsync(ticket, 1);
        // Asking for the limit in force again drops the waiting switch-off.
        Assert.False((await LimitAsync(ticket, 1))["pending"]!.GetValue<bool>());
        // The request above dropped the switch-off, so it is made again and its 24 hours start
        // here.
        await LimitAsync(ticket, null);

        // Exactly 24 hours must be enough: a change is in force at its pending time, not just
        // after it.
        await f.AdvanceAsync(TimeSpan.FromHours(24));
        ticket = await f.LoginAsync("earlier_buyer", setUpWithCoins: false);
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        // The old limit of 1 would allow the first purchase of the day too; this second one proves
        // that it is gone.
        Assert.Equal(HttpStatusCode.OK, (await BuyAsync(ticket)).Status);
        var (_, now) = await f.CallAsync(ticket, "GetSpendLimitFunction", new { });
        Assert.Null(now!["functionResult"]!["dailyLimit"]);
        Assert.Null(now["functionResult"]!["leftToday"]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("1001")]
    [InlineData("\"five\"")]
    public async Task Limits_out_of_range_are_refused(string value)
    {
        // The four values have lengths 1, 2, 4 and 6, so each case gets its own player.
        var ticket = await f.LoginAsync("bad_limit_" + value.Length);
        var (response, _) = await f.SendAsync(f.Hosted(HttpMethod.Post, "execute-function", ticket,
            $$$"""{"functionName":"SetSpendLimitFunction","functionParameter":{"dailyLimit":{{{value}}}}}"""));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Null as a limit means none, the loosest of all. A pending change whose time has passed
    /// counts as in force: with 5, then 8 since an hour ago, asking for 6 is a cut from 8 and holds
    /// at once, though it would be a raise from 5.
    /// </summary>
    public static TheoryData<int?, int?, DateTime?, int?, int?, int?, bool> Changes => new()
    {
        // in force, pending, pending from (hours from now), asked → in force, pending limit, pending?
        { null, null, null, 5, 5, null, false },
        { 5, null, null, 3, 3, null, false },
        { 5, null, null, 8, 5, 8, true },
        { 5, null, null, null, 5, null, true },
        { 5, 8, Hours(3), 4, 4, null, false },
        { 5, 8, Hours(3), 5, 5, null, false },
        { 5, 8, Hours(-1), 6, 6, null, false },
        { 5, null, Hours(-1), 6, 6, null, false },
    };

    /// <summary>
    /// Changes is computed when read, so this field is set by then. Turned into a field above this
    /// one, it would use an unset date.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    private static DateTime Hours(int h) => Now.AddHours(h);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Stricter_limits_hold_at_once_looser_ones_wait(int? limit, int? pendingLimit, DateTime? pendingFrom, int? asked,
        int? expectedLimit, int? expectedPendingLimit, bool expectedPending)
    {
        var after = SpendLimitRules.Change(new SpendLimitState(limit, pendingLimit, pendingFrom), asked, Now);
        Assert.Equal((expectedLimit, expectedPendingLimit, expectedPending), (after.Limit, after.PendingLimit, after.HasPending));
        if (after.HasPending) Assert.Equal(Now + SpendLimitRules.CoolingOff, after.PendingFrom);
    }
}
