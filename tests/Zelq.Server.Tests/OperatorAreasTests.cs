/*
 * Drives the management, analytics and offerwall endpoints over HTTP and checks both the answers
 * and what the server has stored afterwards. Management requests go through two helpers: one adds
 * the key header, the other builds a complete configuration in which a test can spoil a single
 * field. The tests share one server and one database, so the analytics test compares against a
 * count taken at its start, and the offer test logs in a player of its own. The configuration test
 * ends by deleting the daily configuration, so a new test in this class can't rely on that
 * configuration being there.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

/// <summary>Management, analytics ingest and the offerwall, with their own server since configurations change.</summary>
public sealed class OperatorAreasTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The path is relative to the management root. A null body sends no content at all, which the
    /// GET calls use, while the DELETE calls name their target in a JSON body.
    /// </summary>
    private HttpRequestMessage Management(HttpMethod method, string path, object? body = null)
    {
        var request = new HttpRequestMessage(method, "/management/v1/" + path) { Content = body is null ? null : ServerFixture.Json(body) };
        request.Headers.Add("X-Api-Key", ServerFixture.ManagementKey);
        return request;
    }

    /// <summary>
    /// The defaults form a configuration the server accepts, with win shares that add up to 1 (0.8
    /// + 0.11 + 0.06 + 0.03). Both shifts count back from the event start, so "4m" and "1m" open
    /// registration four minutes before the draw and close it one minute before.
    /// </summary>
    private static object Config(string type, string cron, string start = "4m", string end = "1m", string rangeEnd = "2030-01-01T00:00:00Z") => new
    {
        appId = "com.zelq.lottery",
        type,
        extra = new { name = type + "1", notifyUrl = "", ticketPrice = 300, numberPoolSize = 49, userPickPoolSize = 6, prizePool = 100000000, winShare = new[] { new { hitCategory = 6, share = 0.8 }, new { hitCategory = 5, share = 0.11 }, new { hitCategory = 4, share = 0.06 }, new { hitCategory = 3, share = 0.03 } } },
        registrationRange = new { startTimeShift = start, endTimeShift = end },
        schedule = new { cron, writeAheadCount = 3, cronRangeStart = "2026-01-01T00:00:00Z", cronRangeEnd = rangeEnd },
    };

    [Fact]
    public async Task A_configuration_can_be_replaced_listed_forced_and_deleted()
    {
        var (created, _) = await f.SendAsync(Management(HttpMethod.Post, "event/configuration", Config("zelqDailyLottery", "2,14,26,38,50 * * * *")));
        Assert.Equal(HttpStatusCode.OK, created.StatusCode);

        var (_, list) = await f.SendAsync(Management(HttpMethod.Get, "event/configuration/com.zelq.lottery"));
        // Single also proves the replacement: had the post added a second daily configuration
        // beside the existing one, this would throw.
        var daily = list!.AsArray().Single(c => c!["type"]!.GetValue<string>() == LotteryTypes.Daily)!;
        Assert.Equal("2,14,26,38,50 * * * *", daily["schedule"]!["cron"]!.GetValue<string>());
        Assert.Equal("4m", daily["registrationRange"]!["startTimeShift"]!.GetValue<string>());
        Assert.Equal(300, daily["extra"]!["ticketPrice"]!.GetValue<int>());

        // Events not open yet follow the new schedule; the open one stays and counts towards the three ahead.
        var events = (await f.CurrentEventsAsync()).Where(e => e!["type"]!.GetValue<string>() == LotteryTypes.Daily).ToList();
        // The event at 12:01 was already open and keeps its old price of 250. It fills one of the
        // three places, so the new cron supplies just two more, at minutes 2 and 14, with the new
        // price of 300.
        Assert.Equal(["12:01/250", "12:02/300", "12:14/300"], events.Select(e =>
            WireTime.ParseUtc(e!["eventStartTime"]!.GetValue<string>())!.Value.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture) + "/" + e["extra"]!["ticketPrice"]));
        // The price picks out the events made from the new configuration. For the 12:14 event,
        // registration has to start at 12:10; the event that was kept still follows its old shifts
        // and is left out.
        Assert.All(events.Where(e => e!["extra"]!["ticketPrice"]!.GetValue<int>() == 300), e =>
            Assert.Equal(WireTime.ParseUtc(e!["eventStartTime"]!.GetValue<string>())!.Value.AddMinutes(-4), WireTime.ParseUtc(e["registrationStartTime"]!.GetValue<string>())));

        var (forced, _) = await f.SendAsync(Management(HttpMethod.Get, "event/schedule"));
        Assert.Equal(HttpStatusCode.OK, forced.StatusCode);
        var (deleted, _) = await f.SendAsync(Management(HttpMethod.Delete, "event/configuration", new { appId = "com.zelq.lottery", type = LotteryTypes.Daily }));
        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        // The repeated delete has to answer 404, which shows that the first one removed the
        // configuration and did not merely report success.
        var (again, _) = await f.SendAsync(Management(HttpMethod.Delete, "event/configuration", new { appId = "com.zelq.lottery", type = LotteryTypes.Daily }));
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
    }

    /// <summary>
    /// Each row spoils one argument of a valid configuration: a cron that can't be parsed, a
    /// registration that would end before it starts, a shift without a unit, a cron range whose end
    /// equals its start, and a type containing a space.
    /// </summary>
    [Theory]
    [InlineData("zelqDailyLottery", "not a cron", "4m", "1m", "2030-01-01T00:00:00Z")]
    [InlineData("zelqDailyLottery", "* * * * *", "1m", "4m", "2030-01-01T00:00:00Z")]
    [InlineData("zelqDailyLottery", "* * * * *", "4", "1m", "2030-01-01T00:00:00Z")]
    [InlineData("zelqDailyLottery", "* * * * *", "4m", "1m", "2026-01-01T00:00:00Z")]
    [InlineData("zelq daily", "* * * * *", "4m", "1m", "2030-01-01T00:00:00Z")]
    public async Task Impossible_configurations_are_refused(string type, string cron, string start, string end, string rangeEnd)
    {
        var (response, body) = await f.SendAsync(Management(HttpMethod.Post, "event/configuration", Config(type, cron, start, end, rangeEnd)));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The error's "extra" is a string that itself holds JSON, so it needs a second parse
        // before the message can be read.
        Assert.NotNull(JsonNode.Parse(body!["extra"]!.GetValue<string>())!["message"]);
    }

    [Fact]
    public async Task Analytics_batches_are_stored_once_per_event_id()
    {
        var path = "/live/applications/" + ServerFixture.AnalyticsAppId + "/events";
        HttpRequestMessage Batch(params string[] ids)
        {
            // Replace is case-sensitive, so it changes the upper-case placeholder and leaves the
            // "event_id" key alone. The events of a batch differ in nothing but their id.
            var events = string.Join(",", ids.Select(id =>
                """{"event_version":"1.0.0","event_id":"ID","event_type":"core_platform","event_name":"app.start.system","event_timestamp":1766491230,"app_version":"1.0.0","event_data":{"user_id":"u-1","session_id":"s-1","location":""}}""".Replace("ID", id)));
            var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = ServerFixture.Json("{\"events\":[" + events + "]}") };
            // Added without validation so that the key goes out exactly as it is, with no parsing
            // into a scheme and a parameter.
            request.Headers.TryAddWithoutValidation("Authorization", ServerFixture.AnalyticsKey);
            return request;
        }
        var before = await f.Store.CountAnalyticsEventsAsync();
        var (first, result) = await f.SendAsync(Batch("e-1", "e-2"));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(2, result!["Total"]!.GetValue<int>());
        var (_, resent) = await f.SendAsync(Batch("e-2", "e-3"));
        // Results come back per event in the order sent, so a batch holding one known id is still
        // accepted for its new ones.
        Assert.Equal(["Duplicate", "OK"], resent!["Events"]!.AsArray().Select(e => e!["Result"]!.GetValue<string>()));
        // Four events were sent, but e-2 came twice, so the count grows by three.
        Assert.Equal(before + 3, await f.Store.CountAnalyticsEventsAsync());

        // The key is the valid one and only the application id in the path differs, so the 404
        // comes from the id.
        var wrongApp = new HttpRequestMessage(HttpMethod.Post, "/live/applications/00000000-0000-0000-0000-000000000000/events") { Content = ServerFixture.Json("{\"events\":[]}") };
        wrongApp.Headers.TryAddWithoutValidation("Authorization", ServerFixture.AnalyticsKey);
        Assert.Equal(HttpStatusCode.NotFound, (await f.Http.SendAsync(wrongApp)).StatusCode);
    }

    [Fact]
    public async Task Offer_completions_credit_coins_once_per_transaction_and_once_per_single_offer()
    {
        // The player starts without coins, so the final balance consists of offer rewards alone.
        // The login uses "offer_fan" and the offerwall "offer-fan"; both name the same player.
        var ticket = await f.LoginAsync("offer_fan", setUpWithCoins: false);
        async Task<(HttpStatusCode Status, JsonNode? Body)> Complete(string offer, string transaction)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "/offerwall/v1/complete") { Content = ServerFixture.Json(new { userId = "offer-fan", offerId = offer, transactionId = transaction }) };
            request.Headers.Add("X-Offerwall-Key", ServerFixture.OfferwallKey);
            var (response, body) = await f.SendAsync(request);
            return (response.StatusCode, body);
        }
        Assert.Equal(HttpStatusCode.OK, (await Complete("welcome-survey", "tx-1")).Status);
        // Sending the same transaction again is answered as a duplicate, so a caller can safely
        // retry, whereas a new transaction for the same single offer is a conflict.
        var replay = await Complete("welcome-survey", "tx-1");
        Assert.True(replay.Body!["duplicate"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.Conflict, (await Complete("welcome-survey", "tx-2")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Complete("daily-check-in", "tx-3")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Complete("daily-check-in", "tx-4")).Status);
        // The survey pays 500 once despite three attempts, and the check-in pays 250 for each of
        // its two transactions, which makes 1000.
        Assert.Equal(500 + 250 + 250, await f.CoinsAsync(ticket));

        var list = new HttpRequestMessage(HttpMethod.Get, "/offerwall/v1/offers?userId=offer-fan");
        list.Headers.Add("X-Offerwall-Key", ServerFixture.OfferwallKey);
        var (_, offers) = await f.SendAsync(list);
        // Only the single offer is reported as completed. The check-in can be done again, so it
        // stays open even after two completions.
        var byId = offers!.AsArray().ToDictionary(o => o!["id"]!.GetValue<string>(), o => o!["completed"]!.GetValue<bool>());
        Assert.True(byId["welcome-survey"]);
        Assert.False(byId["daily-check-in"]);
    }
}
