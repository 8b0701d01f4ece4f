/*
 * Follows tickets from purchase through the draw to the payout, and checks the settlement
 * arithmetic against slow recounts. The first tests go through the HTTP interface of the fixture's
 * server and then read the store to see what was written. The draw test moves the fixture's clock
 * and runs the due work by hand. The calculator tests need no server: they build seeded random
 * tickets with the helpers, pack them, and compare SettlementCalculator with plain LINQ counts.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests;

/// <summary>
/// Server, store and clock are shared, and one test moves the clock on. For that reason each test
/// logs in under names of its own and asks for the currently open events instead of keeping an id.
/// </summary>
public sealed class DrawAndSettlementTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Concurrent_purchases_never_spend_more_coins_than_the_player_has()
    {
        // 1000 starting coins, plus 9000 from offers, buy 40 tickets at 250.
        var ticket = await f.LoginAsync("rush_1");
        // The login name rush_1 and the user id rush-1 mean the same player, as the coin check
        // below confirms.
        var offer = new HttpRequestMessage(HttpMethod.Post, "/offerwall/v1/complete") { Content = ServerFixture.Json(new { userId = "rush-1", offerId = "daily-check-in", transactionId = "t" }) };
        offer.Headers.Add("X-Offerwall-Key", ServerFixture.OfferwallKey);
        (await f.Http.SendAsync(offer)).EnsureSuccessStatusCode();
        var player = (await f.Store.FindPlayerAsync("rush_1"))!;
        for (var i = 0; i < 35; i++)
        {
            // Each completion has its own transaction id. With the one before the loop there are
            // 36, and 36 × 250 = 9000 coins.
            var more = new HttpRequestMessage(HttpMethod.Post, "/offerwall/v1/complete") { Content = ServerFixture.Json(new { userId = "rush-1", offerId = "daily-check-in", transactionId = "t" + i }) };
            more.Headers.Add("X-Offerwall-Key", ServerFixture.OfferwallKey);
            (await f.Http.SendAsync(more)).EnsureSuccessStatusCode();
        }
        // Guards the premise: the count of 40 below is only meaningful if the balance is exactly
        // 10,000 before the rush.
        Assert.Equal(40 * 250, await f.CoinsAsync(ticket));

        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var weekly = await f.OpenEventIdAsync(LotteryTypes.Weekly);
        var rng = new Random(7);
        // ToList starts all 100 purchases before any is awaited, so that they compete for the same
        // coins. The tickets are drawn one by one during that enumeration, so the generator is not
        // used by two threads.
        var submissions = Enumerable.Range(0, 100).Select(_ => HostedServiceTests.Ticket(daily, weekly, RandomTicket(rng)))
            .Select(p => f.CallAsync(ticket, "SubmitTicketFunction", p)).ToList();
        var results = await Task.WhenAll(submissions);

        // The balance covers 40 of the 100, and the other 60 must fail for lack of coins and not
        // through a conflict or a server error.
        Assert.Equal(40, results.Count(r => r.Response.StatusCode == HttpStatusCode.OK));
        Assert.All(results.Where(r => r.Response.StatusCode != HttpStatusCode.OK), r => Assert.Equal("Not enough coins.", r.Body!["errorMessage"]!.GetValue<string>()));
        Assert.Equal(0, await f.CoinsAsync(ticket));
        var coins = (await f.Store.GetLedgerAsync("rush_1", LedgerAccount.Coins, 1000)).OrderBy(r => r.Id).ToList();
        // The credits, starting coins included, and the 40 purchases of -250 cancel out, so the
        // ledger alone explains the final balance.
        Assert.Equal(0, coins.Sum(r => r.Delta));
        Assert.Equal(40, coins.Count(r => r.Kind == "ticketPurchase" && r.Delta == -250));
        Assert.Equal(0, coins[^1].BalanceAfter);
        var tickets = await f.Store.GetPlayerTicketsAsync(player.Id, 1000);
        // One purchase of 250 coins enters the same numbers in both events, hence 40 tickets in
        // each and not 40 altogether.
        Assert.Equal(40, tickets.Count(t => t.EventId == daily));
        Assert.Equal(40, tickets.Count(t => t.EventId == weekly));
    }

    [Fact]
    public async Task A_ticket_list_holds_the_latest_tickets_of_its_player_in_the_order_bought()
    {
        var ticket = await f.LoginAsync("lister_1");
        var other = await f.LoginAsync("lister_2");
        var player = (await f.Store.FindPlayerAsync("lister_1"))!;
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var weekly = await f.OpenEventIdAsync(LotteryTypes.Weekly);
        // Purchases of another player between them, and a daily ticket alone among the pairs.
        int[][] bought = [[1, 2, 3, 4, 5, 6], [7, 8, 9, 10, 11, 12], [13, 14, 15, 16, 17, 18], [19, 20, 21, 22, 23, 24]];
        for (var i = 0; i < bought.Length; i++)
        {
            (await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, i == 2 ? null : weekly, bought[i]))).Response.EnsureSuccessStatusCode();
            (await f.CallAsync(other, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, weekly, [30 + i, 41, 42, 43, 44, 45]))).Response.EnsureSuccessStatusCode();
        }

        var all = await f.Store.GetPlayerTicketsAsync(player.Id, 1000);
        // The third purchase has no weekly ticket, so the four purchases give seven tickets: two,
        // two, one and two, with the daily before the weekly.
        Assert.Equal([daily, weekly, daily, weekly, daily, daily, weekly], all.Select(t => t.EventId));
        // Maps each ticket back to the purchase it came from. The numbers are sorted first because
        // the lists in bought are ascending; an unknown ticket would give -1.
        Assert.Equal([0, 0, 1, 1, 2, 3, 3], all.Select(t => Array.FindIndex(bought, b => b.SequenceEqual(t.Numbers.Order()))));
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.TicketId < p.Second.TicketId));
        // A limit cuts from the old end but keeps the order: three tickets are the daily one of
        // the third purchase, then the daily and weekly ones of the fourth.
        var latest = await f.Store.GetPlayerTicketsAsync(player.Id, 3);
        Assert.Equal(all.TakeLast(3).Select(t => t.TicketId), latest.Select(t => t.TicketId));
        Assert.Equal(all.TakeLast(3).Select(t => (t.EventId, t.EventType, t.EventStart, t.Settled, t.Win)), latest.Select(t => (t.EventId, t.EventType, t.EventStart, t.Settled, t.Win)));
    }

    /// <summary>
    /// Builds a ticket with exactly the given number of hits, from 0 to 6: that many winning
    /// numbers, filled up from the 43 others. The last shuffle keeps the hits from always standing
    /// first.
    /// </summary>
    private static int[] NearMiss(Random rng, int[] winning, int hits) =>
        winning.OrderBy(_ => rng.Next()).Take(hits)
            .Concat(Enumerable.Range(1, 49).Except(winning).OrderBy(_ => rng.Next()).Take(6 - hits))
            .OrderBy(_ => rng.Next()).ToArray();

    /// <summary>
    /// Shuffles 1 to 49 and takes six, which gives distinct numbers in random pick order.
    /// </summary>
    internal static int[] RandomTicket(Random rng) => Enumerable.Range(1, 49).OrderBy(_ => rng.Next()).Take(6).ToArray();

    [Fact]
    public async Task A_draw_settles_tickets_into_the_lists_credits_vaults_and_publishes_the_summary()
    {
        var ticket = await f.LoginAsync("drawer_1");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var rng = new Random(11);
        for (var i = 0; i < 4; i++)
            (await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, null, RandomTicket(rng)))).Response.EnsureSuccessStatusCode();
        var e = (await f.Store.GetEventAsync(daily))!;

        var before = await f.GameAsync(HttpMethod.Get, "/event/v1/event?eventId=" + daily);
        // The winning numbers must not be visible before the draw.
        Assert.Null(before.Body!["extra"]!["winningNumbers"]);

        // The clock is set to the exact start, so the event must count as due at that instant and
        // not only after it.
        f.Clock.SetUtcNow(e.EventStart);
        var report = await f.Server.RunDueWorkAsync();
        // Other events may be due at the same time, so the report is checked for at least one of
        // each.
        Assert.True(report.Drawn >= 1 && report.Settled >= 1);

        var (_, drawn) = await f.GameAsync(HttpMethod.Get, "/event/v1/event?eventId=" + daily);
        var numbers = drawn!["extra"]!["winningNumbers"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        Assert.True(TicketNumbers.AreValid(numbers));
        Assert.DoesNotContain(await f.CurrentEventsAsync(), x => x!["id"]!.GetValue<string>() == daily);

        // The refresh comes before the lists are read, and all four tickets must then be found
        // among the losers and winners.
        var (refresh, _) = await f.CallAsync(ticket, "RefreshTicketsFunction", new { appId = "com.zelq.lottery", version = "1.0.0", userId = "drawer-1" });
        Assert.Equal(HttpStatusCode.OK, refresh.StatusCode);
        var (_, data) = await f.SendAsync(f.Hosted(HttpMethod.Post, "player-data", ticket, new { keys = new[] { "Current", "Loser", "Winning" } }));
        var settled = new List<(int[] Numbers, long Win)>();
        foreach (var name in new[] { "Loser", "Winning" })
            foreach (var lottery in JsonNode.Parse(data!["data"]![name]!.GetValue<string>())!["lotteries"]!.AsArray())
                foreach (var attempt in lottery!["attempts"]!.AsArray())
                {
                    Assert.Equal(daily, lottery["id"]!.GetValue<string>());
                    // The list a ticket stands in and its win must agree: Winning holds amounts
                    // above zero, Loser holds none.
                    Assert.Equal(name == "Winning", attempt!["win"]!.GetValue<long>() > 0);
                    settled.Add((attempt["numbers"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray(), attempt["win"]!.GetValue<long>()));
                }
        Assert.Equal(4, settled.Count);

        var (_, title) = await f.SendAsync(f.Hosted(HttpMethod.Post, "title-data", ticket, new { keys = new[] { LotteryTypes.Daily } }));
        var summary = JsonNode.Parse(title!["data"]![LotteryTypes.Daily]!.GetValue<string>())!;
        Assert.Equal(numbers, summary["numbers"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(LotteryTypes.Daily, summary["type"]!.GetValue<string>());
        var groups = summary["winnerGroups"]!.AsArray();
        Assert.Equal(["6 numbers", "5 numbers", "4 numbers", "3 numbers"], groups.Select(g => g!["name"]!.GetValue<string>()));
        // The game pays each ticket reward / number of the group whose name holds its hits.
        foreach (var (ticketNumbers, win) in settled)
        {
            // Four hits find "4 numbers". Two or fewer match no group name and are expected to win
            // 0. A group without winners is also taken as 0, which avoids dividing by zero.
            var hits = ticketNumbers.Intersect(numbers).Count();
            var group = groups.FirstOrDefault(g => g!["name"]!.GetValue<string>().Contains(hits.ToString(CultureInfo.InvariantCulture)));
            var expected = group is null || group["number"]!.GetValue<int>() == 0 ? 0 : group["reward"]!.GetValue<long>() / group["number"]!.GetValue<int>();
            Assert.Equal(expected, win);
        }
        var vault = (await f.Store.FindPlayerAsync("drawer_1"))!.Vault;
        // The vault must hold the sum of the individual wins, so a prize credited twice or left
        // out would show.
        Assert.Equal(settled.Sum(s => s.Win), vault);
    }

    [Fact]
    public void Settlement_matches_a_brute_force_recount_of_a_few_thousand_random_tickets()
    {
        var rng = new Random(2024);
        int[] winning = [4, 9, 17, 23, 38, 45];
        const int count = 5000;
        var ids = new long[count];
        var players = new long[count];
        var packed = new long[count];
        var tickets = new int[count][];
        for (var i = 0; i < count; i++)
        {
            // Many near-misses so that every tier has winners.
            tickets[i] = i % 3 == 0 ? NearMiss(rng, winning, rng.Next(3, 7)) : RandomTicket(rng);
            ids[i] = 1000 + i;
            // The upper bound is exclusive, so 5000 tickets fall to players 1 to 59. Many of them
            // win more than once, which tests the adding up per player.
            players[i] = rng.Next(1, 60);
            packed[i] = TicketNumbers.Pack(tickets[i]);
        }
        IReadOnlyList<WinShare> shares = [new(6, 0.8f), new(5, 0.11f), new(4, 0.06f), new(3, 0.03f)];
        const int pool = 100_000_000;

        var result = SettlementCalculator.Compute(shares, pool, winning, new SettlementTickets(ids, players, packed, count));

        var hitsOf = tickets.Select(t => t.Count(winning.Contains)).ToArray();
        var expectedWin = new Dictionary<long, long>();
        foreach (var share in shares)
        {
            var winners = Enumerable.Range(0, count).Where(i => hitsOf[i] == share.Hits).ToList();
            // A tier without winners would make the checks below pass without testing anything.
            Assert.NotEmpty(winners);
            // Casting the float to decimal first makes 0.11f exactly 0.11, a tier of 11,000,000.
            // The integer division then drops the remainder: 7 winners would get 1,571,428 each,
            // and 4 coins would stay unpaid.
            var each = (long)Math.Floor(pool * (decimal)share.Share) / winners.Count;
            foreach (var i in winners) expectedWin[ids[i]] = each;
            var tier = result.Tiers.Single(t => t.Hits == share.Hits);
            Assert.Equal(winners.Count, tier.Winners);
            Assert.Equal(each * winners.Count, tier.Paid);
            Assert.True(tier.Paid <= (long)(pool * (decimal)share.Share));
        }
        // Both sides are sorted by ticket id, so the order of the winning tickets is left open.
        Assert.Equal(expectedWin.OrderBy(k => k.Key), result.WinningTickets.Select(w => KeyValuePair.Create(w.TicketId, w.Win)).OrderBy(k => k.Key));
        var perPlayer = Enumerable.Range(0, count).Where(i => expectedWin.ContainsKey(ids[i])).GroupBy(i => players[i]).ToDictionary(g => g.Key, g => g.Sum(i => expectedWin[ids[i]]));
        // Here only the expected side is sorted: the calculator has to return one credit per
        // player in ascending player id.
        Assert.Equal(perPlayer.OrderBy(k => k.Key), result.VaultCredits.Select(c => KeyValuePair.Create(c.PlayerId, c.Amount)));
    }

    /// <summary>
    /// Includes the empty list and lengths that do not divide by four; the last one comes to 6139
    /// tickets.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5001)]
    [InlineData(4 * 511 * 3 + 7)]
    public void Hit_counting_agrees_with_a_count_by_hand_at_any_length(int count)
    {
        var rng = new Random(count);
        int[] winning = [2, 13, 24, 31, 40, 49];
        // Mostly tickets that miss entirely, so that one number of hits gathers thousands of tickets.
        var tickets = Enumerable.Range(0, count).Select(i => i % 10 == 0 ? NearMiss(rng, winning, i / 10 % 7) : Miss(rng, winning)).ToArray();
        var packed = tickets.Select(TicketNumbers.Pack).ToArray();
        var hits = new byte[count];
        var counts = new int[TicketNumbers.Count + 1];
        // The preset 5 must survive, since CountHits adds to the counts it is given. The last
        // assertion expects it on top of the tickets without hits.
        counts[0] = 5;

        SettlementCalculator.CountHits(packed, TicketNumbers.Mask(winning), hits, counts);

        var expected = tickets.Select(t => (byte)t.Count(winning.Contains)).ToArray();
        Assert.Equal(expected, hits);
        for (var h = 0; h <= TicketNumbers.Count; h++)
            Assert.Equal(expected.Count(e => e == h) + (h == 0 ? 5 : 0), counts[h]);
    }

    /// <summary>
    /// Draws from the 43 numbers that did not win, so the ticket has no hits for certain.
    /// </summary>
    private static int[] Miss(Random rng, int[] winning) =>
        Enumerable.Range(1, 49).Except(winning).OrderBy(_ => rng.Next()).Take(6).ToArray();
}
