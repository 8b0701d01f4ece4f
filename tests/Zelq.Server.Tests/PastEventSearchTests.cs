/*
 * Lets one daily event pass its draw, then checks that a search by date returns it with six
 * winning numbers and returns nothing that the current event list still holds.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

public sealed class PastEventSearchTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_date_search_answers_drawn_events_with_their_numbers_and_never_open_or_upcoming_ones()
    {
        // The id has to be read before the clock moves, because afterwards a different event is
        // the open one.
        var drawn = await f.OpenEventIdAsync(LotteryTypes.Daily);
        await f.AdvanceAsync(TimeSpan.FromMinutes(2));
        var current = (await f.CurrentEventsAsync()).Select(e => e!["id"]!.GetValue<string>()).ToList();
        // With an empty list the exclusion check further down would pass without testing anything.
        Assert.NotEmpty(current);

        // The whole month, so the range holds the drawn event and everything still to come.
        var (response, body) = await f.GameAsync(HttpMethod.Get, "/event/v1/events?startTime=2026-12-01T00:00:00.00Z&endTime=2026-12-31T23:59:59.00Z");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var found = body!.AsArray().Select(e => e!.AsObject()).ToList();
        var past = Assert.Single(found, e => e["id"]!.GetValue<string>() == drawn);
        Assert.Equal(6, past["extra"]!["winningNumbers"]!.AsArray().Count);
        Assert.All(found, e => Assert.DoesNotContain(e["id"]!.GetValue<string>(), current));
        Assert.All(found, e => Assert.NotNull(e["extra"]!["winningNumbers"] as JsonArray));
    }
}
