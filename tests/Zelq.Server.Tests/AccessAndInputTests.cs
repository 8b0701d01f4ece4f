/*
 * Sends the server wrong credentials and unusable bodies over HTTP and checks the status code and
 * the error shape of the area that was called. The two data tables feed the theories, and
 * GoodHeaders supplies what a correct caller of an area would send, so that one thing is wrong at
 * a time. Bad bodies are also bracketed by two calls of SnapshotAsync, which must agree. Ticket
 * expiry runs on a second server with its own clock, and the rule for management callers is tested
 * directly, without HTTP.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Zelq.Server.Tests;

/// <summary>
/// The tests share one server and its database through the class fixture. xUnit runs the tests of
/// one class one after another, which the before and after snapshots depend on: a parallel write
/// would change the server-wide counts.
/// </summary>
public sealed class AccessAndInputTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Marks the place of a session ticket. The credentials test sends it literally, while the body
    /// test swaps it for the ticket from a real login.
    /// </summary>
    private const string Good = "good";

    /// <summary>Area, method, path, and the one credential header that is left out or wrong.</summary>
    public static TheoryData<string, string, string, string, string?> Guarded => new()
    {
        { "game", "GET", "/event/v1/events", "X-Api-Key", null },
        { "game", "GET", "/event/v1/events", "X-Api-Key", "03a2741f-ee33-4416-94de-6c0bf73fb45c" },
        { "game", "GET", "/user/v1/time", "X-Client-Token", "0000" },
        { "game", "POST", "/reward/v1/impression", "X-Client-Token", null },
        { "game", "GET", "/payout/v1/paypal/auth", "X-Api-Key", "" },
        { "management", "GET", "/management/v1/event/schedule", "X-Api-Key", "1dce1809-162b-4d08-968d-ac9d7eb2a6ec" },
        { "management", "GET", "/management/v1/event/configuration/com.zelq.lottery", "X-Api-Key", null },
        { "analytics", "POST", "/live/applications/4cf8cebb-15cf-49f2-836d-396c11743d43/events", "Authorization", "wrong" },
        { "offerwall", "POST", "/offerwall/v1/complete", "X-Offerwall-Key", null },
        { "offerwall", "GET", "/offerwall/v1/offers?userId=u-1", "X-Offerwall-Key", "7269d1adc22d0e01f0d36eca76cbb796" },
        { "hosted", "GET", "/hosted/v1/client/inventory", "X-Authorization", null },
        { "hosted", "POST", "/hosted/v1/client/execute-function", "X-Authorization", "not-a-ticket" },
    };

    /// <summary>
    /// The game area needs several headers at once, so leaving out one shows that the others do not
    /// make up for it. The user id "bad-input" belongs with the login "bad_input" used below. An
    /// area not named here, in practice "hosted", needs just the ticket.
    /// </summary>
    private static Dictionary<string, string> GoodHeaders(string area) => area switch
    {
        "game" => new() { ["X-Api-Key"] = ServerFixture.GameApiKey, ["X-Client-Token"] = ServerFixture.ClientToken, ["X-User-Id"] = "bad-input", ["X-Authorization"] = Good },
        "management" => new() { ["X-Api-Key"] = ServerFixture.ManagementKey },
        "analytics" => new() { ["Authorization"] = ServerFixture.AnalyticsKey },
        "offerwall" => new() { ["X-Offerwall-Key"] = ServerFixture.OfferwallKey },
        _ => new() { ["X-Authorization"] = Good },
    };

    /// <summary>
    /// The last column has two kinds of wrong: null leaves the header out, while any string, even
    /// an empty one, is sent as the header's value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guarded))]
    public async Task Missing_or_wrong_credentials_are_refused_with_the_area_error_shape(string area, string method, string path, string header, string? value)
    {
        // A POST carries a valid empty object, so the refusal has to come from the credentials and
        // not from unreadable JSON.
        var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = method == "POST" ? ServerFixture.Json("{}") : null };
        foreach (var (name, good) in GoodHeaders(area))
        {
            if (name == header && value is null) continue;
            // Adding without validation skips the client's own format checks, so that odd values
            // reach the server instead of throwing here.
            request.Headers.TryAddWithoutValidation(name, name == header ? value : good);
        }
        var (response, body) = await f.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The hosted area names its error in a plain field. The other areas put JSON text inside
        // the string "extra", which therefore has to be parsed a second time to reach the code.
        if (area == "hosted") Assert.Equal("NotAuthenticated", body!["error"]!.GetValue<string>());
        else Assert.Equal(401, JsonNode.Parse(body!["extra"]!.GetValue<string>())!["code"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_expired_session_ticket_is_refused()
    {
        // A server of its own keeps the clock jump below away from the tests that share the
        // fixture. Its database lies beside the fixture's under another name, and the one-hour
        // ticket lifetime is set here so that the test does not rest on a default.
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, "expiry.db"),
            ScheduleProfile = "fast", TimeProvider = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(ServerFixture.Start), RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Sessions:LifetimeHours"] = "1" },
        });
        // The server hands back the same fake clock it was started with, and moving it ages the
        // ticket without waiting.
        var clock = (Microsoft.Extensions.Time.Testing.FakeTimeProvider)server.Services.GetService(typeof(TimeProvider))!;
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var login = JsonNode.Parse(await (await http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody("short_lived")))).Content.ReadAsStringAsync())!;
        // A request message can be sent once only, so each call builds a new one around the same
        // ticket.
        HttpRequestMessage Inventory() => new(HttpMethod.Get, "/hosted/v1/client/inventory") { Headers = { { "X-Authorization", login["sessionTicket"]!.GetValue<string>() } } };
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(Inventory())).StatusCode);
        // 61 minutes is just past the one-hour lifetime. The successful call before it proves that
        // the ticket was good and that only time has changed.
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(Inventory())).StatusCode);
    }

    /// <summary>Bodies that must be refused with a 4xx: malformed, mistyped, incomplete, unknown ids, too large.</summary>
    public static TheoryData<string, string, string, int> BadBodies
    {
        get
        {
            // The reason alone is 71,680 characters, in a body that is otherwise well formed, so
            // that its size is what earns the 413 and not its syntax.
            var huge = "{\"reason\":\"" + new string('x', 70 * 1024) + "\",\"value\":{\"amount\":1,\"currency\":\"vouchers\"}}";
            // Rows with 400 cover broken syntax, wrong types, missing fields and unknown names. An
            // unknown offer gives 404 and an oversized body 413, so the exact status is part of
            // each row.
            return new()
            {
                { "game", "/wallet/v1/vault/transfer", "{\"reason\":", 400 },
                { "game", "/wallet/v1/vault/transfer", "{\"reason\":\"t\",\"value\":{\"amount\":\"ten\",\"currency\":\"vouchers\"}}", 400 },
                { "game", "/wallet/v1/vault/transfer", "{\"reason\":\"t\",\"value\":{\"currency\":\"vouchers\"}}", 400 },
                { "game", "/wallet/v1/vault/transfer", "{\"reason\":\"t\",\"value\":null}", 400 },
                { "game", "/wallet/v1/vault/transfer", huge, 413 },
                { "game", "/payout/v1/request/dynamic", "[]", 400 },
                { "game", "/payout/v1/request/dynamic", "", 400 },
                { "hosted", "/hosted/v1/client/execute-function", "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":{\"numbers\":[1,2,3,4,5,6]}}", 400 },
                { "hosted", "/hosted/v1/client/execute-function", "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":[1]}", 400 },
                { "hosted", "/hosted/v1/client/execute-function", "{\"functionName\":\"NoSuchFunction\",\"functionParameter\":{}}", 400 },
                { "hosted", "/hosted/v1/client/execute-function", "{\"functionName\":7}", 400 },
                { "hosted", "/hosted/v1/client/execute-function", "{\"functionName\":\"SubmitTicketFunction\",\"functionParameter\":{\"numbers\":[1,2,3,4,5,6],\"lotteryId\":\"" + new string('a', 70 * 1024) + "\"}}", 413 },
                { "hosted", "/hosted/v1/client/title-data", "{\"keys\":\"adsSettings\"}", 400 },
                { "hosted", "/hosted/v1/client/player-data", "not json", 400 },
                { "hosted", "/hosted/v1/client/login-custom-id", "{\"createAccount\":true}", 400 },
                { "hosted", "/hosted/v1/client/login-custom-id", "{\"customId\":\"a b\",\"createAccount\":true}", 400 },
                { "hosted", "/hosted/v1/client/login-custom-id", "{\"customId\":\"abc\",\"createAccount\":true,\"titleId\":\"00000\"}", 400 },
                { "management", "/management/v1/event/configuration", "{\"appId\":\"com.zelq.lottery\"}", 400 },
                { "analytics", "/live/applications/4cf8cebb-15cf-49f2-836d-396c11743d43/events", "{\"events\":[{\"event_id\":\"a\"}]}", 400 },
                { "analytics", "/live/applications/4cf8cebb-15cf-49f2-836d-396c11743d43/events", "{\"events\":{}}", 400 },
                { "offerwall", "/offerwall/v1/complete", "{\"userId\":\"u-1\",\"offerId\":\"no-such-offer\",\"transactionId\":\"x\"}", 404 },
                { "offerwall", "/offerwall/v1/complete", "{\"userId\":\"u-1\",\"offerId\":\"newsletter\"}", 400 },
            };
        }
    }

    /// <summary>
    /// Credentials are correct here, so that a request gets past the access check and is refused
    /// for its body.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_are_refused_with_a_4xx_in_the_area_shape_and_change_nothing(string area, string path, string body, int status)
    {
        // The login has to come before the first snapshot: it makes sure the player exists for
        // SnapshotAsync to find, and whatever it writes is then in both snapshots.
        var ticket = await f.LoginAsync("bad_input");
        var before = await SnapshotAsync();
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        foreach (var (name, value) in GoodHeaders(area)) request.Headers.TryAddWithoutValidation(name, value == Good ? ticket : value);

        var response = await f.Http.SendAsync(request);
        // The body is kept as text and parsed after the status check, so a wrong status is
        // reported before any JSON error.
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        var error = JsonNode.Parse(text)!;
        if (area == "hosted") Assert.False(string.IsNullOrEmpty(error["errorMessage"]!.GetValue<string>()));
        else Assert.False(string.IsNullOrEmpty(JsonNode.Parse(error["extra"]!.GetValue<string>())!["message"]!.GetValue<string>()));
        // Refusing is not enough: a handler that wrote something before it found the error would
        // show up as a different balance or count.
        Assert.Equal(before, await SnapshotAsync());
    }

    /// <summary>
    /// Reduces the state to one string, so that a failed comparison prints both sides in full.
    /// Balances are taken by value; ledger rows, analytics events and configurations by count. The
    /// last two span the whole server, since those areas do not act on this player.
    /// </summary>
    private async Task<string> SnapshotAsync()
    {
        var p = (await f.Store.FindPlayerAsync("bad_input"))!;
        var ledger = await f.Store.GetLedgerAsync("bad_input", null, 1000);
        return $"{p.Coins}/{p.Vault}/{p.Wallet}/{ledger.Count}/{await f.Store.CountAnalyticsEventsAsync()}/{(await f.Store.GetConfigsAsync(null)).Count}";
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("::1", false, true)]
    [InlineData("::ffff:127.0.0.1", false, true)]
    [InlineData("192.0.2.7", false, false)]
    [InlineData("::ffff:192.0.2.7", false, false)]
    [InlineData("192.0.2.7", true, true)]
    public void The_management_api_answers_loopback_callers_only_unless_allowed(string? address, bool allowRemote, bool allowed) =>
        Assert.Equal(allowed, Api.Http.ApiAccessMiddleware.IsAllowedCaller(address is null ? null : IPAddress.Parse(address), allowRemote));
}
