/*
 * Tests a player's own results and the public draw statistics and number search against draws
 * whose numbers are fixed in advance. The usual path is to look up the open event, buy tickets
 * through the hosted function, then let DrawAsync move the clock to the draw, store chosen numbers
 * and settle. Before the next round the clock moves on by a second and another pass runs, so that
 * a following event is open. Draws pile up in the shared server, so tests compare with counts
 * taken beforehand or look for their own event ids.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

public sealed class PlayerToolsApiTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>Draws the open event of <paramref name="type"/> with the given numbers and settles it.</summary>
    private async Task DrawAsync(string eventId, int[] numbers)
    {
        var e = (await f.Store.GetEventAsync(eventId))!;
        f.Clock.SetUtcNow(e.EventStart);
        // The numbers are stored before the pass runs, so the pass finds the event already drawn
        // and settles it with these instead of making its own draw.
        await f.Store.RecordDrawAsync(e.Seq, numbers, e.EventStart);
        await f.Server.RunDueWorkAsync();
        // Stops the test here if the pass left the event unsettled, as the later checks on hits
        // and wins would otherwise fail for an unclear reason.
        Assert.NotNull((await f.Store.GetEventAsync(eventId))!.SettledAt);
    }

    /// <summary>
    /// A null weekly id enters the numbers for the daily draw alone. A refused purchase throws at
    /// once, so the tests can count on every ticket being there.
    /// </summary>
    private async Task BuyAsync(string ticket, string daily, string? weekly, int[] numbers) =>
        (await f.CallAsync(ticket, "SubmitTicketFunction", HostedServiceTests.Ticket(daily, weekly, numbers))).Response.EnsureSuccessStatusCode();

    /// <summary>
    /// The query is appended as it stands and must bring its own question mark. A null session
    /// leaves the header out, which is how the refusal without a session is tested.
    /// </summary>
    private HttpRequestMessage Results(string query, string? session)
    {
        var request = f.Game(HttpMethod.Get, "/user/v1/results" + query, userId: null);
        if (session is not null) request.Headers.Add("X-Authorization", session);
        return request;
    }

    private static int[] Ints(JsonNode? array) => array!.AsArray().Select(n => n!.GetValue<int>()).ToArray();

    // One class fixture, so the draws of each test add to those before; each test draws its own events.
    [Fact]
    public async Task My_results_list_the_players_settled_tickets_newest_first_with_hits_wins_and_totals()
    {
        var me = await f.LoginAsync("results_1");
        var other = await f.LoginAsync("results_2");
        var first = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var weekly = await f.OpenEventIdAsync(LotteryTypes.Weekly);
        // One purchase that enters both draws makes two tickets but costs a single price, which is
        // why the totals below expect four tickets and three prices.
        await BuyAsync(me, first, weekly, [1, 2, 3, 4, 5, 40]);
        await BuyAsync(me, first, null, [20, 21, 22, 23, 24, 25]);
        await BuyAsync(other, first, null, [1, 2, 3, 4, 5, 6]);
        await DrawAsync(first, [1, 2, 3, 4, 5, 6]);
        // One second past the draw, a further pass brings up the next daily event; without it the
        // lookup below could not find a second one to buy for.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        await f.Server.RunDueWorkAsync();
        var second = await f.OpenEventIdAsync(LotteryTypes.Daily);
        await BuyAsync(me, second, null, [7, 8, 9, 10, 11, 12]);
        await DrawAsync(second, [7, 8, 9, 30, 31, 32]);

        var (response, body) = await f.SendAsync(Results("", me));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("no-store", response.Headers.CacheControl!.ToString());
        // The weekly ticket is listed only once its draw is settled too.
        var weeklySettled = (await f.Store.GetEventAsync(weekly))!.SettledAt is not null;
        // The weekly ticket is taken out so that positions and counts don't depend on whether its
        // draw has come due. The nodes are cloned because a JSON node can have only one parent.
        var items = new JsonArray(body!["items"]!.AsArray().Where(i => i!["eventId"]!.GetValue<string>() != weekly).Select(i => i!.DeepClone()).ToArray());
        Assert.Equal(weeklySettled ? 4 : 3, body["total"]!.GetValue<long>());
        Assert.Equal([7, 8, 9, 10, 11, 12], Ints(items[0]!["numbers"]));
        Assert.Equal(second, items[0]!["eventId"]!.GetValue<string>());
        // Of 7 to 12, the draw holds 7, 8 and 9, so the ticket has three hits and lands in tier 3.
        Assert.Equal(3, items[0]!["hits"]!.GetValue<int>());
        Assert.Equal(3, items[0]!["tier"]!.GetValue<int>());
        // The ticket matches 1 to 5 and misses with 40. SequenceEqual works because the numbers
        // are entered in ascending order.
        var fiveHits = items.Single(i => Ints(i!["numbers"]).SequenceEqual([1, 2, 3, 4, 5, 40]))!;
        Assert.Equal(5, fiveHits["hits"]!.GetValue<int>());
        Assert.Equal([1, 2, 3, 4, 5, 6], Ints(fiveHits["winningNumbers"]));
        var loser = items.Single(i => Ints(i!["numbers"]).SequenceEqual([20, 21, 22, 23, 24, 25]))!;
        Assert.Equal(0, loser["tier"]!.GetValue<int>());
        Assert.Equal(0, loser["win"]!.GetValue<long>());

        // What the player won matches what the settlement credited to the vault.
        var player = (await f.Store.FindPlayerAsync("results_1"))!;
        // Sums the full answer, not the filtered list, because a settled weekly win would be in
        // the vault as well.
        var wins = body["items"]!.AsArray().Sum(i => i!["win"]!.GetValue<long>());
        Assert.True(fiveHits["win"]!.GetValue<long>() > 0);
        Assert.Equal(player.Vault, wins);
        var totals = body["totals"]!;
        Assert.Equal(4, totals["ticketsBought"]!.GetValue<long>());
        var price = (await f.Store.GetEventAsync(first))!.TicketPrice;
        Assert.Equal(3 * price, totals["coinsSpent"]!.GetValue<long>());
        Assert.Equal(wins, totals["moneyWon"]!.GetValue<long>());

        var (_, page) = await f.SendAsync(Results("?page=1&pageSize=1", me));
        // Pages count from zero, so page 1 with one item per page is the second item of the full
        // list.
        Assert.Equal(body["items"]![1]!["ticketId"]!.GetValue<string>(), Assert.Single(page!["items"]!.AsArray())!["ticketId"]!.GetValue<string>());

        // Only what was settled since a moment: the second draw alone.
        var since = WireTime.Format((await f.Store.GetEventAsync(second))!.EventStart);
        var (_, recent) = await f.SendAsync(Results("?settledSince=" + Uri.EscapeDataString(since), me));
        var recentIds = recent!["items"]!.AsArray().Select(i => i!["eventId"]!.GetValue<string>()).ToList();
        Assert.Contains(second, recentIds);
        Assert.DoesNotContain(first, recentIds);

        var (_, others) = await f.SendAsync(Results("", other));
        // The other player entered the same draw but sees just their own ticket.
        Assert.Equal([1, 2, 3, 4, 5, 6], Ints(Assert.Single(others!["items"]!.AsArray())!["numbers"]));
    }

    /// <summary>
    /// The session value "ok" is a marker that the test replaces with a real ticket, since
    /// attribute arguments must be constants. A page size of 0 or 51 is refused and not clamped,
    /// and a repeated parameter is refused, not resolved to one of its values.
    /// </summary>
    [Theory]
    [InlineData("", null, HttpStatusCode.Unauthorized)]
    [InlineData("", "not-a-session", HttpStatusCode.Unauthorized)]
    [InlineData("?page=-1", "ok", HttpStatusCode.BadRequest)]
    [InlineData("?pageSize=0", "ok", HttpStatusCode.BadRequest)]
    [InlineData("?pageSize=51", "ok", HttpStatusCode.BadRequest)]
    [InlineData("?page=1&page=2", "ok", HttpStatusCode.BadRequest)]
    [InlineData("?settledSince=yesterday", "ok", HttpStatusCode.BadRequest)]
    public async Task My_results_refuse_callers_without_a_session_and_bad_arguments(string query, string? session, HttpStatusCode expected)
    {
        if (session == "ok") session = await f.LoginAsync("results_bad");
        var (response, _) = await f.SendAsync(Results(query, session));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Statistics_and_the_number_search_read_the_settled_draws()
    {
        // Earlier tests of this class may have drawn events: count from what is there now.
        var (_, before) = await f.GameAsync(HttpMethod.Get, "/event/v1/statistics?type=daily");
        var drawnBefore = before!["totalDraws"]!.GetValue<int>();
        var (_, searchBefore) = await f.GameAsync(HttpMethod.Get, "/event/v1/draws/search?number=47");
        var hitsBefore = searchBefore!["total"]!.GetValue<int>();

        // 47 is in the first and third draws but not the second, which gives the search two hits
        // and a gap. The other numbers appear once each, at known distances from the latest draw.
        int[][] numbers = [[47, 2, 3, 4, 5, 6], [11, 12, 13, 14, 15, 16], [21, 22, 47, 24, 25, 26]];
        var ids = new List<string>();
        foreach (var drawn in numbers)
        {
            // The previous draw left the clock exactly at its event's start. Moving on and running
            // a pass opens the next event before its id is read.
            f.Clock.Advance(TimeSpan.FromSeconds(1));
            await f.Server.RunDueWorkAsync();
            var id = await f.OpenEventIdAsync(LotteryTypes.Daily);
            ids.Add(id);
            await DrawAsync(id, drawn);
        }

        // The type is written with a capital here and in lower case elsewhere; both have to be
        // understood.
        var (response, stats) = await f.GameAsync(HttpMethod.Get, "/event/v1/statistics?type=Daily");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // These figures are the same for everyone and may be cached by shared caches, unlike a
        // player's own results, which are marked no-store.
        Assert.Contains("public", response.Headers.CacheControl!.ToString());
        Assert.Equal(drawnBefore + 3, stats!["totalDraws"]!.GetValue<int>());
        var since = stats["drawsSinceSeen"]!.AsArray();
        // Index n - 1 holds number n. 47 and 21 were in the last draw (0 draws since), 11 was in
        // the one before (1), and 2 was in the first of the three (2).
        Assert.Equal(0, since[46]!.GetValue<int>());
        Assert.Equal(0, since[20]!.GetValue<int>());
        Assert.Equal(1, since[10]!.GetValue<int>());
        Assert.Equal(2, since[1]!.GetValue<int>());
        var windows = stats["windows"]!.AsArray();
        // The window of 0 stands for all draws, so its draw count has to equal the total.
        Assert.Equal([50, 200, 0], windows.Select(w => w!["window"]!.GetValue<int>()));
        var all = windows[2]!;
        Assert.Equal(drawnBefore + 3, all["draws"]!.GetValue<int>());
        Assert.Equal(49, all["counts"]!.AsArray().Count);
        // Each draw adds six to the counts, so three draws on an empty server would give 18 spread
        // over the 49 numbers.
        Assert.Equal(6 * (drawnBefore + 3), Ints(all["counts"]).Sum());
        // Far too few draws for a fairness reading.
        Assert.Null(all["pValue"]);

        var (searched, found) = await f.GameAsync(HttpMethod.Get, "/event/v1/draws/search?number=47&type=daily&pageSize=1");
        Assert.Equal(HttpStatusCode.OK, searched.StatusCode);
        // The total covers all matches, although the page holds only one.
        Assert.Equal(hitsBefore + 2, found!["total"]!.GetValue<int>());
        var newest = Assert.Single(found["items"]!.AsArray())!;
        Assert.Equal(ids[2], newest["eventId"]!.GetValue<string>());
        Assert.Contains(47, Ints(newest["winningNumbers"]));
        var (_, next) = await f.GameAsync(HttpMethod.Get, "/event/v1/draws/search?number=47&type=daily&pageSize=1&page=1");
        // The newest match is the third draw, and the next is the first, because the second does
        // not contain 47.
        Assert.Equal(ids[0], next!["items"]![0]!["eventId"]!.GetValue<string>());
        var (_, none) = await f.GameAsync(HttpMethod.Get, "/event/v1/draws/search?number=47&type=weekly");
        Assert.DoesNotContain(none!["items"]!.AsArray(), i => ids.Contains(i!["eventId"]!.GetValue<string>()));
    }

    /// <summary>
    /// The rows cover missing, unknown, repeated and non-numeric arguments as well as values beyond
    /// the limits. Numbers 0 and 50 lie just outside the pool of 49.
    /// </summary>
    [Theory]
    [InlineData("/event/v1/statistics")]
    [InlineData("/event/v1/statistics?type=monthly")]
    [InlineData("/event/v1/statistics?type=daily&type=weekly")]
    [InlineData("/event/v1/draws/search")]
    [InlineData("/event/v1/draws/search?number=0")]
    [InlineData("/event/v1/draws/search?number=50")]
    [InlineData("/event/v1/draws/search?number=seven")]
    [InlineData("/event/v1/draws/search?number=7&type=x")]
    [InlineData("/event/v1/draws/search?number=7&page=10001")]
    [InlineData("/event/v1/draws/search?number=7&pageSize=500")]
    public async Task Public_reads_answer_400_to_bad_arguments(string path)
    {
        var (response, body) = await f.GameAsync(HttpMethod.Get, path, userId: null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull(body!["extra"]);
    }

    [Fact]
    public async Task Public_reads_need_the_game_key()
    {
        // Uses the plain client, so the request carries no game key; even data that needs no
        // player is refused without one.
        var response = await f.Http.GetAsync("/event/v1/statistics?type=daily");
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }
}
