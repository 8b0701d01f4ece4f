/*
 * Compares the OpenAPI document with what the server really answers. CallsAsync first brings one
 * player and one draw into a known state, then returns a list of requests, each paired with the
 * documented operation it belongs to. The test checks that the list and the document name the same
 * operations, sends the requests in list order and compares status, media type and JSON shape, the
 * last through JsonShape. A new endpoint therefore needs both a description in the document and an
 * entry in the list.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests.OpenApi;

/// <summary>
/// The served OpenAPI document against the running server: every documented operation is called, each
/// answer's status must be documented for it and its JSON must have the documented shape, and no
/// operation goes undocumented.
/// </summary>
public sealed class OpenApiDocumentTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The analytics batch in CallsAsync repeats this id inside a plain literal, so a change here
    /// does not reach it.
    /// </summary>
    private const string Player = "doc-1";

    [Fact]
    public async Task Every_operation_answers_as_the_document_describes_it()
    {
        var document = JsonNode.Parse(await f.Http.GetStringAsync("/openapi/v1.json"))!;
        var schemas = document["components"]!["schemas"]!.AsObject();
        // Builds keys such as "GET /event/v1/events" from the method and the path template. The
        // document writes methods in lower case, so they are raised to match the keys typed in
        // CallsAsync.
        var documented = document["paths"]!.AsObject()
            .SelectMany(p => p.Value!.AsObject().Select(o => (Key: o.Key.ToUpperInvariant() + " " + p.Key, Operation: o.Value!)))
            .ToDictionary(o => o.Key, o => o.Operation);

        var calls = await CallsAsync();
        // An operation is called several times to get different answers, and the set folds those
        // calls into one name.
        var called = calls.Select(c => c.Operation).ToHashSet();
        var uncalled = documented.Keys.Where(k => !called.Contains(k)).ToList();
        var undocumented = called.Where(k => !documented.ContainsKey(k)).ToList();
        // Checked in both directions before anything from the list is sent. The lookup by
        // operation in the loop depends on it, since an operation the document lacks would throw
        // there.
        Assert.True(uncalled.Count == 0 && undocumented.Count == 0,
            $"Documented operations without a call in this test (add one): {string.Join(", ", uncalled)}. Calls of operations the document lacks: {string.Join(", ", undocumented)}.");

        // Faults are gathered over the whole run, so one failure message shows all the mismatches
        // found, not just the first.
        var faults = new List<string>();
        foreach (var (operation, request) in calls)
        {
            using var response = await f.Http.SendAsync(request);
            // Responses are keyed by the status as text, such as "200" or "404". Only that exact
            // key counts as documented.
            var status = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var at = $"{operation} {request.RequestUri} → {status}";
            if (documented[operation]["responses"]?[status] is not JsonObject described)
            {
                faults.Add($"{at}: the status is not documented");
                continue;
            }
            var text = await response.Content.ReadAsStringAsync();
            var mediaType = response.Content.Headers.ContentType?.MediaType;
            // A response described without content must have an empty body. Where content is
            // described, the answer's media type must be one of those listed.
            if (described["content"] is not JsonObject content)
            {
                if (text.Length > 0) faults.Add($"{at}: answers a {mediaType} body the document does not describe");
                continue;
            }
            // The media type is read without its parameters, so application/json; charset=utf-8
            // still finds the application/json entry.
            if (mediaType is null || content[mediaType] is not JsonObject media)
            {
                faults.Add($"{at}: answers {mediaType ?? "no body"}, the document says {string.Join(", ", content.Select(c => c.Key))}");
                continue;
            }
            // Only JSON bodies are compared with a schema. For HTML pages and the like, the check
            // ends with the media type.
            if (mediaType == "application/json" && media["schema"] is { } schema)
                faults.AddRange(JsonShape.Faults(JsonNode.Parse(text), schema, schemas).Select(fault => $"{at}: {fault}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A success and the usual refusals of every operation, against one player and a settled draw.</summary>
    private async Task<List<(string Operation, HttpRequestMessage Request)>> CallsAsync()
    {
        // This ticket is the player's session. The lottery ticket bought below has its own id,
        // ticketId, which the proof request needs.
        var ticket = await f.LoginAsync(Player);
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        // The purchase goes into the draw that is open now, so that once it is settled there is a
        // ticket to list and to prove.
        var bought = await f.CallAsync(ticket, "SubmitTicketFunction", new { userId = Player, numbers = new[] { 1, 2, 3, 4, 5, 6 }, lotteryId = daily, registrationId = "" });
        bought.Response.EnsureSuccessStatusCode();
        var ticketId = bought.Body!["functionResult"]!["ticketId"]!.GetValue<string>();
        // Lets the draw in daily take place. From here on daily names a settled draw and open the
        // one after it, and the fairness requests ask about both to get the answers for each
        // state.
        await f.AdvanceAsync(TimeSpan.FromMinutes(2));
        var open = await f.OpenEventIdAsync(LotteryTypes.Daily);
        (await f.WatchAdAsync(Player)).Response.EnsureSuccessStatusCode();
        // Opened ahead of the list because the impression requests have to name a session that
        // exists.
        var adSession = (await f.GameAsync(HttpMethod.Post, "/reward/v1/session/start", Player, new { })).Body!["adSessionId"]!.GetValue<string>();
        var offerPage = (await f.GameAsync(HttpMethod.Post, "/offerwall/v1/link", Player, new { })).Body!["url"]!.GetValue<string>();
        // The token is cut out of the link and unescaped, because the form content escapes it
        // again when posted. Left as it was, a %2B would be sent as %252B and the token would not
        // be recognised.
        var offerToken = Uri.UnescapeDataString(offerPage[(offerPage.IndexOf("?token=", StringComparison.Ordinal) + "?token=".Length)..]);

        // The answer is used for its Location header, so the client must hand back the redirect
        // itself and not follow it. The address leads to the login page and carries the state that
        // the login form has to return.
        using var auth = await f.Http.SendAsync(f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", Player));
        var login = auth.Headers.Location!.ToString();
        // Unescaped for the same reason as the offer token: the login form escapes it once more.
        var state = Uri.UnescapeDataString(login[(login.IndexOf("?state=", StringComparison.Ordinal) + "?state=".Length)..]);
        // Taken from the fixture's clock, which the test moves by hand, so that the range covers
        // the last hour as the server sees it.
        var now = f.Clock.GetUtcNow().UtcDateTime;
        var range = $"startTime={Uri.EscapeDataString(WireTime.Format(now.AddHours(-1)))}&endTime={Uri.EscapeDataString(WireTime.Format(now))}";
        // The configuration in force is fetched so that the list can post the same one back, which
        // gives a valid request without a second copy of its fields here. The answer is an array,
        // and its first element is used.
        var config = (await f.SendAsync(Management(HttpMethod.Get, "event/configuration/com.zelq.lottery"))).Body!.AsArray()[0]!;

        const string Batch = """{"events":[{"event_version":"1.0.0","event_id":"doc-e-1","event_type":"core_platform","event_name":"app.start.system","event_timestamp":1766491230,"app_version":"1.0.0","event_data":{"user_id":"doc-1","session_id":"s-1"}}]}""";
        // The address with the real application id. The list pairs it with AnalyticsTemplate,
        // because the document knows the operation by its template.
        var analytics = "/live/applications/" + ServerFixture.AnalyticsAppId + "/events";

        // The first part of an entry is the documented operation with its placeholders, the second
        // the real request. Each entry builds a new request, as a request message can be sent only
        // once. Order matters where entries build on each other: the second impression reuses the
        // key doc-k-1 with another body, which means something only after the first, and the
        // configuration is read before it is deleted. Refusals come from values such as number=99,
        // page=-1 or limit=0, from unknown ids, or from a missing key or session.
        return
        [
            ("GET /event/v1/events", f.Game(HttpMethod.Get, "/event/v1/events")),
            ("GET /event/v1/events", f.Game(HttpMethod.Get, "/event/v1/events?" + range)),
            ("GET /event/v1/events", f.Game(HttpMethod.Get, "/event/v1/events?startTime=soon&endTime=later")),
            ("GET /event/v1/events", Bare(HttpMethod.Get, "/event/v1/events")),
            ("GET /event/v1/event", f.Game(HttpMethod.Get, "/event/v1/event?eventId=" + open)),
            ("GET /event/v1/event", f.Game(HttpMethod.Get, "/event/v1/event?eventId=nope")),
            ("GET /event/v1/event", f.Game(HttpMethod.Get, "/event/v1/event")),
            ("GET /user/v1/time", f.Game(HttpMethod.Get, "/user/v1/time")),
            ("GET /user/v1/profile", f.Game(HttpMethod.Get, "/user/v1/profile", Player)),
            ("GET /user/v1/profile", f.Game(HttpMethod.Get, "/user/v1/profile", null)),
            ("GET /wallet/v1/wallet/balance", f.Game(HttpMethod.Get, "/wallet/v1/wallet/balance", Player)),
            ("GET /wallet/v1/wallet/balance", f.Game(HttpMethod.Get, "/wallet/v1/wallet/balance", "nobody-here")),
            ("GET /wallet/v1/wallet/balance", WithSession(f.Game(HttpMethod.Get, "/wallet/v1/wallet/balance", "someone-else"), ticket)),
            ("GET /wallet/v1/vault/balance", f.Game(HttpMethod.Get, "/wallet/v1/vault/balance", Player)),
            ("POST /wallet/v1/vault/transfer", f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", Player, new { value = new { amount = 10, currency = "vouchers" }, reason = "doc" })),
            ("POST /wallet/v1/vault/transfer", f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", Player, new { value = new { amount = 1_000_000, currency = "vouchers" } })),
            ("POST /wallet/v1/vault/transfer", f.Game(HttpMethod.Post, "/wallet/v1/vault/transfer", Player, "{\"value\":")),
            ("POST /reward/v1/session/start", f.Game(HttpMethod.Post, "/reward/v1/session/start", Player, new { })),
            ("POST /reward/v1/session/start", f.Game(HttpMethod.Post, "/reward/v1/session/start", Player, "[1]")),
            ("POST /reward/v1/impression", Keyed(f.Game(HttpMethod.Post, "/reward/v1/impression", Player, new { adSessionId = adSession }), "Idempotency-Key", "doc-k-1")),
            ("POST /reward/v1/impression", Keyed(f.Game(HttpMethod.Post, "/reward/v1/impression", Player, new { adSessionId = "other" }), "Idempotency-Key", "doc-k-1")),
            ("POST /reward/v1/impression", f.Game(HttpMethod.Post, "/reward/v1/impression", Player, new { adSessionId = adSession })),
            ("POST /reward/v1/impression", f.Game(HttpMethod.Post, "/reward/v1/impression", Player, new { adSessionId = "never-opened" })),
            ("POST /reward/v1/impression", f.Game(HttpMethod.Post, "/reward/v1/impression", Player, "[1]")),
            ("GET /wallet/v1/wallet/entries", f.Game(HttpMethod.Get, "/wallet/v1/wallet/entries", Player)),
            ("GET /payout/v1/options", f.Game(HttpMethod.Get, "/payout/v1/options")),
            ("GET /payout/v1/paypal/auth", f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", Player)),
            ("GET /payout/v1/paypal/auth", f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", "nobody-here")),
            ("POST /offerwall/v1/link", f.Game(HttpMethod.Post, "/offerwall/v1/link", Player, new { })),
            ("POST /offerwall/v1/link", f.Game(HttpMethod.Post, "/offerwall/v1/link", "nobody-here", new { })),
            ("GET /offerwall/v1/page", new HttpRequestMessage(HttpMethod.Get, offerPage)),
            ("GET /offerwall/v1/page", new HttpRequestMessage(HttpMethod.Get, "/offerwall/v1/page?token=gone")),
            ("POST /offerwall/v1/page", OfferForm(new() { ["token"] = offerToken, ["offerId"] = "newsletter", ["transaction"] = "doc-page-1" })),
            ("POST /offerwall/v1/page", OfferForm(new() { ["token"] = "gone", ["offerId"] = "newsletter", ["transaction"] = "doc-page-2" })),
            ("POST /payout/v1/request/dynamic", f.Game(HttpMethod.Post, "/payout/v1/request/dynamic", Player, new { option = new { type = "paypalDynamic", id = 1 }, amount = 10000 })),
            ("POST /payout/v1/request/dynamic", f.Game(HttpMethod.Post, "/payout/v1/request/dynamic", Player, new { option = new { type = "paypalDynamic", id = 1 }, amount = 5 })),
            ("GET /payout/v1/paypal/login", new HttpRequestMessage(HttpMethod.Get, login)),
            ("GET /payout/v1/paypal/login", Accepting(new HttpRequestMessage(HttpMethod.Get, login), "application/json")),
            ("GET /payout/v1/paypal/login", Accepting(new HttpRequestMessage(HttpMethod.Get, "/payout/v1/paypal/login?state=gone"), "application/json")),
            ("GET /payout/v1/paypal/login", new HttpRequestMessage(HttpMethod.Get, "/payout/v1/paypal/login?state=gone")),
            ("POST /payout/v1/paypal/login", Form(new() { ["state"] = state, ["email"] = "", ["password"] = "" })),
            ("POST /payout/v1/paypal/login", Form(new() { ["state"] = state, ["email"] = "doc@example.com", ["password"] = "x", ["action"] = "login" })),
            ("GET /payout/v1/paypal/finished", new HttpRequestMessage(HttpMethod.Get, "/payout/v1/paypal/finished?status=success")),
            ("GET /event/v1/statistics", f.Game(HttpMethod.Get, "/event/v1/statistics?type=daily")),
            ("GET /event/v1/statistics", f.Game(HttpMethod.Get, "/event/v1/statistics?type=monthly")),
            ("GET /event/v1/draws/search", f.Game(HttpMethod.Get, "/event/v1/draws/search?number=5")),
            ("GET /event/v1/draws/search", f.Game(HttpMethod.Get, "/event/v1/draws/search?number=99")),
            ("GET /user/v1/results", WithSession(f.Game(HttpMethod.Get, "/user/v1/results"), ticket)),
            ("GET /user/v1/results", f.Game(HttpMethod.Get, "/user/v1/results")),
            ("GET /user/v1/results", WithSession(f.Game(HttpMethod.Get, "/user/v1/results?page=-1"), ticket)),

            ("POST /hosted/v1/client/login-custom-id", Bare(HttpMethod.Post, "/hosted/v1/client/login-custom-id", ServerFixture.LoginBody(Player, createAccount: false))),
            ("POST /hosted/v1/client/login-custom-id", Bare(HttpMethod.Post, "/hosted/v1/client/login-custom-id", ServerFixture.LoginBody("nobody-at-all", createAccount: false))),
            ("POST /hosted/v1/client/login-custom-id", Bare(HttpMethod.Post, "/hosted/v1/client/login-custom-id", new { customId = Player, createAccount = false, installSecret = new string('0', 64) })),
            ("POST /hosted/v1/client/login-custom-id", Bare(HttpMethod.Post, "/hosted/v1/client/login-custom-id", "{}")),
            ("POST /hosted/v1/client/execute-function", f.Hosted(HttpMethod.Post, "execute-function", ticket, new { functionName = "RefreshTicketsFunction", functionParameter = new { userId = Player } })),
            ("POST /hosted/v1/client/execute-function", f.Hosted(HttpMethod.Post, "execute-function", ticket, new { functionName = "RefreshTicketsFunction", functionParameter = new { userId = "someone-else" } })),
            ("POST /hosted/v1/client/execute-function", f.Hosted(HttpMethod.Post, "execute-function", ticket, new { functionName = "NoSuchFunction", functionParameter = new { } })),
            ("POST /hosted/v1/client/execute-function", f.Hosted(HttpMethod.Post, "execute-function", null, new { functionName = "RefreshTicketsFunction" })),
            ("GET /hosted/v1/client/inventory", f.Hosted(HttpMethod.Get, "inventory", ticket)),
            ("POST /hosted/v1/client/title-data", f.Hosted(HttpMethod.Post, "title-data", ticket, new { keys = new[] { "adsSettings" } })),
            ("POST /hosted/v1/client/title-data", f.Hosted(HttpMethod.Post, "title-data", ticket, new { keys = "adsSettings" })),
            ("POST /hosted/v1/client/player-data", f.Hosted(HttpMethod.Post, "player-data", ticket, new { keys = (string[]?)null })),

            ("POST " + AnalyticsTemplate, Keyed(Bare(HttpMethod.Post, analytics, Batch), "Authorization", ServerFixture.AnalyticsKey)),
            ("POST " + AnalyticsTemplate, Keyed(Bare(HttpMethod.Post, analytics, "{\"events\":[1]}"), "Authorization", ServerFixture.AnalyticsKey)),
            ("POST " + AnalyticsTemplate, Keyed(Bare(HttpMethod.Post, "/live/applications/other/events", Batch), "Authorization", ServerFixture.AnalyticsKey)),
            ("POST " + AnalyticsTemplate, Bare(HttpMethod.Post, analytics, Batch)),

            ("POST /management/v1/event/configuration", Management(HttpMethod.Post, "event/configuration", config.ToJsonString())),
            ("POST /management/v1/event/configuration", Management(HttpMethod.Post, "event/configuration", "{\"appId\":\"com.zelq.lottery\"}")),
            ("GET /management/v1/event/configuration/{appId}", Management(HttpMethod.Get, "event/configuration/com.zelq.lottery")),
            ("GET /management/v1/event/configuration/{appId}", Bare(HttpMethod.Get, "/management/v1/event/configuration/com.zelq.lottery")),
            ("DELETE /management/v1/event/configuration", Management(HttpMethod.Delete, "event/configuration", new { appId = "com.zelq.lottery", type = "none" })),
            ("GET /management/v1/event/schedule", Management(HttpMethod.Get, "event/schedule")),

            ("GET /offerwall/v1/offers", Keyed(Bare(HttpMethod.Get, "/offerwall/v1/offers?userId=" + Player), "X-Offerwall-Key", ServerFixture.OfferwallKey)),
            ("GET /offerwall/v1/offers", Keyed(Bare(HttpMethod.Get, "/offerwall/v1/offers"), "X-Offerwall-Key", ServerFixture.OfferwallKey)),
            ("POST /offerwall/v1/complete", Keyed(Bare(HttpMethod.Post, "/offerwall/v1/complete", new { userId = Player, offerId = "welcome-survey", transactionId = "doc-tx-1" }), "X-Offerwall-Key", ServerFixture.OfferwallKey)),
            ("POST /offerwall/v1/complete", Keyed(Bare(HttpMethod.Post, "/offerwall/v1/complete", new { userId = Player, offerId = "no-such-offer", transactionId = "doc-tx-2" }), "X-Offerwall-Key", ServerFixture.OfferwallKey)),
            ("POST /offerwall/v1/complete", Bare(HttpMethod.Post, "/offerwall/v1/complete", new { userId = Player, offerId = "welcome-survey", transactionId = "doc-tx-3" })),

            ("GET /fair/v1/events/{eventId}", Bare(HttpMethod.Get, $"/fair/v1/events/{daily}")),
            ("GET /fair/v1/events/{eventId}", Bare(HttpMethod.Get, $"/fair/v1/events/{open}")),
            ("GET /fair/v1/events/{eventId}", Bare(HttpMethod.Get, "/fair/v1/events/nope")),
            ("GET /fair/v1/events/{eventId}/tickets", Bare(HttpMethod.Get, $"/fair/v1/events/{daily}/tickets")),
            ("GET /fair/v1/events/{eventId}/tickets", Bare(HttpMethod.Get, $"/fair/v1/events/{daily}/tickets?limit=0")),
            ("GET /fair/v1/events/{eventId}/tickets", Bare(HttpMethod.Get, $"/fair/v1/events/{open}/tickets")),
            ("GET /fair/v1/events/{eventId}/tickets/{ticketId}/proof", Bare(HttpMethod.Get, $"/fair/v1/events/{daily}/tickets/{ticketId}/proof")),
            ("GET /fair/v1/events/{eventId}/tickets/{ticketId}/proof", Bare(HttpMethod.Get, $"/fair/v1/events/{daily}/tickets/x/proof")),

            ("GET /health", Bare(HttpMethod.Get, "/health")),
        ];
    }

    /// <summary>
    /// Must equal the path in the document letter for letter, placeholder included, or the
    /// analytics calls are reported as undocumented.
    /// </summary>
    private const string AnalyticsTemplate = "/live/applications/{appId}/events";

    /// <summary>
    /// Adds no key and no session, so used alone it asks for the answer an unidentified caller
    /// gets. Without a body the request has no content at all, which is different from sending an
    /// empty object. The path is relative and is completed by the client's base address.
    /// </summary>
    private static HttpRequestMessage Bare(HttpMethod method, string path, object? body = null) =>
        new(method, path) { Content = body is null ? null : ServerFixture.Json(body) };

    /// <summary>
    /// Changes the request it is given and returns the same one, so calls can be nested inside the
    /// list.
    /// </summary>
    private static HttpRequestMessage Keyed(HttpRequestMessage request, string header, string key)
    {
        // Added without validation, so that a bare key can be sent as Authorization without having
        // to follow that header's usual format.
        request.Headers.TryAddWithoutValidation(header, key);
        return request;
    }

    /// <summary>
    /// The path is given without its prefix and without a leading slash: event/schedule becomes
    /// /management/v1/event/schedule. For a request without the key, the list uses Bare with the
    /// full path.
    /// </summary>
    private static HttpRequestMessage Management(HttpMethod method, string path, object? body = null) =>
        Keyed(Bare(method, "/management/v1/" + path, body), "X-Api-Key", ServerFixture.ManagementKey);

    /// <summary>
    /// The ticket is added to whatever the request already says about its user. Put on a request
    /// for someone-else, it pairs one player's session with another player's name.
    /// </summary>
    private static HttpRequestMessage WithSession(HttpRequestMessage request, string ticket) => Keyed(request, "X-Authorization", ticket);

    /// <summary>
    /// The PayPal login address is asked both with and without this header, so that the answers for
    /// both kinds of caller are held against the document. A malformed media type throws.
    /// </summary>
    private static HttpRequestMessage Accepting(HttpRequestMessage request, string mediaType)
    {
        request.Headers.Accept.ParseAdd(mediaType);
        return request;
    }

    /// <summary>
    /// Sends the fields as a web form, the way the offer page does, and escapes the values itself,
    /// so they must be passed in unescaped.
    /// </summary>
    private static HttpRequestMessage OfferForm(Dictionary<string, string> fields) =>
        new(HttpMethod.Post, "/offerwall/v1/page") { Content = new FormUrlEncodedContent(fields) };

    /// <summary>
    /// Posts to the login page as its form would. An empty string is still sent as a field, so the
    /// entry with an empty email and password tests blank input, not missing fields.
    /// </summary>
    private static HttpRequestMessage Form(Dictionary<string, string> fields) =>
        new(HttpMethod.Post, "/payout/v1/paypal/login") { Content = new FormUrlEncodedContent(fields) };
}
