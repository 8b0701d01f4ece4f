/*
 * Runs the hosted API client against a scripted transport. A test queues answers on the fixture's
 * handler in the order the calls are expected, makes the calls through the fixture, and then
 * checks both the results and the recorded requests. Calls other than login need a session, so
 * most tests log in first; the login is then request 0 and the call under test starts at request
 * 1.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Tests.Online;

public class HostedApiTests
{
    private const string Login = "/hosted/v1/client/login-custom-id";
    private const string Execute = "/hosted/v1/client/execute-function";

    private static HttpResponseMessage Json(string body) => ScriptedHandler.Answer(HttpStatusCode.OK, body);

    /// <summary>
    /// The flag decides what follows a login: true makes the client send the setup function as a
    /// second request, false leaves the login on its own.
    /// </summary>
    private static string LoginAnswer(bool created) =>
        $"{{\"playerId\":\"P1\",\"sessionTicket\":\"ticket-secret\",\"newlyCreated\":{(created ? "true" : "false")}}}";

    private static JsonElement BodyOf(ScriptedHandler.Sent sent) => JsonDocument.Parse(sent.Body).RootElement;

    [Fact]
    public void A_first_login_creates_the_account_with_underscores_and_sets_it_up_once_without_coins()
    {
        using var f = new OnlineFixture();
        // One answer per expected call: the login that creates the account, its setup function,
        // and the later login that finds the account existing.
        f.Handler.Then(_ => Task.FromResult(Json(LoginAnswer(true))))
            .Then(_ => Task.FromResult(Json("{\"functionResult\":null}")))
            .Then(_ => Task.FromResult(Json(LoginAnswer(false))));
        var api = new OnlineSdk("a-b-c", "g").hostedApi;

        var first = f.Run(() => api.LoginHostedAsync());
        Assert.Null(first.Error);
        // A new client with the same player id holds no session from the first, so this really
        // logs in again.
        var second = f.Run(() => new OnlineSdk("a-b-c", "g").hostedApi.LoginHostedAsync());
        Assert.False(second.Result!.NewlyCreated);

        Assert.Equal([Login, Execute, Login], f.Handler.Requests.Select(r => r.Uri.AbsolutePath));
        var login = BodyOf(f.Handler.Requests[0]);
        // The dashes of the player id are replaced before sending: a-b-c goes out as a_b_c.
        Assert.Equal(("a_b_c", true, "3FB22"),
            (login.GetProperty("customId").GetString(), login.GetProperty("createAccount").GetBoolean(), login.GetProperty("titleId").GetString()));
        var setup = BodyOf(f.Handler.Requests[1]);
        Assert.Equal("SetupNewPlayerFunction", setup.GetProperty("functionName").GetString());
        // The raw text is compared, so the order of the properties counts as well as their values.
        Assert.Equal("{\"userId\":\"a_b_c\",\"skipCoins\":\"yes\"}", setup.GetProperty("functionParameter").GetRawText());
        // The setup call is authorised by the ticket that the login just returned.
        Assert.Equal("ticket-secret", f.Handler.Requests[1].Headers["X-Authorization"]);
    }

    [Fact]
    public void A_refused_login_returns_the_service_error_and_sets_nothing_up()
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.Forbidden, "{\"error\":\"AccountBanned\",\"errorCode\":1002,\"errorMessage\":\"Banned.\"}");
        var api = new OnlineSdk("u-1", "g").hostedApi;
        var login = f.Run(() => api.LoginHostedAsync());
        Assert.Equal((403, "AccountBanned", 1002, "Banned."), (login.Error!.HttpStatus, login.Error.Error, login.Error.ErrorCode, login.Error.ErrorMessage));
        Assert.Single(f.Handler.Requests);
        // Without a session nothing else is sent.
        Assert.Equal(-1, f.Run(() => api.GetVirtualCurrencyAmountAsync("CO")));
        // The count is still one, so the -1 came from the client itself and not from an answer.
        Assert.Single(f.Handler.Requests);
    }

    /// <summary>
    /// A code missing from the map, an empty map and a body that is not JSON all give -1 instead of
    /// an exception; 120 comes back only when the code is present.
    /// </summary>
    [Theory]
    [InlineData("{\"virtualCurrency\":{\"CO\":120}}", "CO", 120)]
    [InlineData("{\"virtualCurrency\":{\"CO\":120}}", "GE", -1)]
    [InlineData("{\"virtualCurrency\":{}}", "CO", -1)]
    [InlineData("broken", "CO", -1)]
    public void The_coin_balance_is_the_inventory_amount_or_minus_one(string inventory, string code, int expected)
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false)).Then(HttpStatusCode.OK, inventory);
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        Assert.Equal(expected, f.Run(() => api.GetVirtualCurrencyAmountAsync(code)));
        Assert.Equal("/hosted/v1/client/inventory", f.Handler.Requests[1].Uri.AbsolutePath);
    }

    [Fact]
    public void The_registration_id_hashes_event_player_sorted_numbers_and_the_server_clock_time()
    {
        using var f = new OnlineFixture();
        f.Start(() =>
        {
            // The server clock, not the device clock, gives the time of day.
            TimerUtility.SetServerDateTime(new DateTime(2026, 5, 4, 9, 4, 7, DateTimeKind.Utc));
            return Task.CompletedTask;
        });
        var api = new OnlineSdk("u-1", "g").hostedApi;
        string id = "";
        f.Start(() =>
        {
            // The call has to run before Start returns, because the id is read straight
            // afterwards.
            id = api.GetMd5FromTicket("E1", [17, 5, 42]);
            return Task.CompletedTask;
        });
        // The numbers are sorted, padded to two digits and joined without separators: 17, 5, 42
        // becomes 051742. Event id and player id go in front and the server's time behind, and the
        // digest bytes are then decoded as UTF-8 rather than written as hex.
        var expected = Encoding.UTF8.GetString(MD5.HashData(Encoding.UTF8.GetBytes("E1u-1051742" + "09:04:07")));
        Assert.Equal(expected, id);
        // Digest bytes that are not valid UTF-8 turn into the replacement character. Its presence
        // shows that the id is decoded text, a form the client has to keep for the ids to match.
        Assert.Contains('\uFFFD', id);
        Assert.False(id.All(Uri.IsHexDigit));
    }

    [Fact]
    public void A_submission_sends_the_numbers_as_picked_and_hashes_them_sorted()
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false)).Always(HttpStatusCode.OK, "{\"functionResult\":{}}");
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        string dailyId = "", weeklyId = "";
        var status = f.Run(() =>
        {
            // The time of day is part of the hash, so the expected ids are computed in the same
            // delegate as the submission; computed at another second they would differ. They use
            // 1, 2, 3 while the submission passes 3, 1, 2, so they match only if the client sorts
            // before hashing.
            dailyId = api.GetMd5FromTicket("D1", [1, 2, 3]);
            weeklyId = api.GetMd5FromTicket("W1", [1, 2, 3]);
            return api.SubmitTicketAsync("D1", "W1", [3, 1, 2]);
        });
        Assert.Equal((200, "OK"), (status.code, status.message));
        var call = BodyOf(f.Handler.Requests[1]);
        Assert.Equal("SubmitTicketFunction", call.GetProperty("functionName").GetString());
        var p = call.GetProperty("functionParameter");
        // Sequences are compared, so the order of the parameters is fixed here too.
        Assert.Equal(["numbers", "lotteryId", "registrationId", "weeklyLotteryId", "weeklyRegistrationId", "userId", "appId", "version"],
            p.EnumerateObject().Select(m => m.Name));
        // Sorting for the hash must not touch the list that is sent.
        Assert.Equal("[3,1,2]", p.GetProperty("numbers").GetRawText());
        Assert.Equal(("D1", dailyId, "W1", weeklyId, "u-1", "com.zelq.lottery", "1.0.0"),
            (p.GetProperty("lotteryId").GetString(), p.GetProperty("registrationId").GetString(), p.GetProperty("weeklyLotteryId").GetString(),
                p.GetProperty("weeklyRegistrationId").GetString(), p.GetProperty("userId").GetString(), p.GetProperty("appId").GetString(),
                p.GetProperty("version").GetString()));
    }

    [Fact]
    public void Refusals_and_exceptions_of_ticket_functions_become_status_400_and_free_the_lock()
    {
        using var f = new OnlineFixture();
        // After the login come a refusal by the service, an exception from the transport and a
        // success, one for each of the three calls below.
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false))
            .Then(HttpStatusCode.BadRequest, "{\"error\":\"FunctionError\",\"errorCode\":1,\"errorMessage\":\"Not enough coins.\"}")
            .Then(_ => throw new InvalidOperationException("wire cut"))
            .Then(HttpStatusCode.OK, "{\"functionResult\":{}}");
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        var refused = f.Run(() => api.SubmitTicketAsync("D1", "W1", [1, 2, 3, 4, 5, 6]));
        var broken = f.Run(() => api.ProcessCurrentTicketsAsync());
        var fine = f.Run(() => api.ProcessCurrentTicketsAsync());
        // A refusal reports the service's errorMessage, a thrown exception its own message; both
        // come back as a status and neither reaches the caller as an exception.
        Assert.Equal((400, "Not enough coins."), (refused.code, refused.message));
        Assert.Equal((400, "wire cut"), (broken.code, broken.message));
        Assert.Equal(200, fine.code);
        // The semaphore is back at one permit after a refusal, an exception and a success. A path
        // that ended without releasing it would leave 0 and block later ticket calls.
        Assert.Equal(1, api.currentTicketsSem.CurrentCount);
        // Index 3, because the call that threw was recorded as well: login 0, submission 1, broken
        // refresh 2.
        var refresh = BodyOf(f.Handler.Requests[3]).GetProperty("functionParameter");
        Assert.Equal("{\"appId\":\"com.zelq.lottery\",\"version\":\"1.0.0\",\"userId\":\"u-1\"}", refresh.GetRawText());
    }

    [Fact]
    public void Two_submissions_started_together_run_one_after_the_other()
    {
        using var f = new OnlineFixture();
        // Keeps the first submission's request unanswered until the test releases it.
        var held = new TaskCompletionSource<HttpResponseMessage>();
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false)).Then(_ => held.Task).Always(HttpStatusCode.OK, "{}");
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        // Start does not wait for the end of the call, so both submissions are under way together.
        var first = f.Start(() => api.SubmitTicketAsync("D1", "W1", [1, 2, 3, 4, 5, 6]));
        var second = f.Start(() => api.SubmitTicketAsync("D1", "W1", [7, 8, 9, 10, 11, 12]));
        f.Test.Frames(10);
        // Login and first submission only: after ten frames the second is still waiting its turn
        // and has sent nothing.
        Assert.Equal(2, f.Handler.Requests.Count);
        ScriptedHandler.Release(held, HttpStatusCode.OK, "{}");
        Assert.True(f.Test.StepUntil(() => second.IsCompleted));
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(3, f.Handler.Requests.Count);
        Assert.Contains("[7,8,9,10,11,12]", f.Handler.Requests[2].Body);
    }

    /// <summary>
    /// In order: an answer without the requested key gives an empty map, a value may be JSON
    /// wrapped in a string, it may also be a plain object, and one value that does not decode makes
    /// the whole result null.
    /// </summary>
    public static TheoryData<string, string?> TitleData => new()
    {
        // the answer, the map as text ("null" for absent)
        { "{\"data\":{\"winnersSharesSettings\":\"{\\\"winnersShares\\\":[0.8,0.11,0.06,0.03]}\"}}", "" },
        { "{\"data\":{\"adsSettings\":\"{\\\"ticketsForAd\\\":[2,3]}\",\"other\":\"x\"}}", "adsSettings=2,3" },
        { "{\"data\":{\"adsSettings\":{\"ticketsForAd\":[4]}}}", "adsSettings=4" },
        { "{\"data\":{\"adsSettings\":\"[not an object\"}}", null },
    };

    [Theory, MemberData(nameof(TitleData))]
    public void Title_data_keeps_the_keys_found_and_fails_whole_on_a_value_that_does_not_decode(string answer, string? expected)
    {
        using var f = new OnlineFixture();
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false)).Then(HttpStatusCode.OK, answer);
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        var map = f.Run(() => api.DownloadTitleDataAsync<AdsSettingsConfig>(["adsSettings"]));
        // Flattening the map to text keeps null (failed) apart from an empty string (nothing
        // found).
        Assert.Equal(expected, map is null ? null : string.Join(";", map.Select(kv => kv.Key + "=" + string.Join(",", kv.Value.ticketsForAd!))));
        Assert.Equal("{\"keys\":[\"adsSettings\"]}", f.Handler.Requests[1].Body);
    }

    [Fact]
    public void Player_data_is_read_into_ticket_lists_and_a_service_error_gives_nothing()
    {
        using var f = new OnlineFixture();
        // Each value is itself a JSON document stored as a string, hence the doubled escaping; the
        // client has to decode twice to reach the lotteries.
        f.Handler.Then(HttpStatusCode.OK, LoginAnswer(false))
            .Then(HttpStatusCode.OK, "{\"data\":{\"Loser\":\"{\\\"lotteries\\\":[{\\\"id\\\":\\\"D1\\\",\\\"attempts\\\":[{\\\"id\\\":\\\"t1\\\",\\\"numbers\\\":[1,2,3,4,5,6],\\\"win\\\":0,\\\"status\\\":3}]}]}\"}}")
            .Then(HttpStatusCode.InternalServerError, "{\"error\":\"Internal\",\"errorCode\":1,\"errorMessage\":\"down\"}");
        var api = new OnlineSdk("u-1", "g").hostedApi;
        f.Run(() => api.LoginHostedAsync());
        var lists = f.Run(() => api.DownloadHostedMultipleSaveAsync<LotteryListProfileEntry>(["Current", "Loser", "Winning"]))!;
        // Three keys were asked for and one came back; the others are left out rather than present
        // with null.
        Assert.Equal(["Loser"], lists.Keys);
        Assert.Equal("t1", lists["Loser"].lotteries![0].attempts![0].id);
        Assert.Equal("/hosted/v1/client/player-data", f.Handler.Requests[1].Uri.AbsolutePath);
        // A service error gives null, not an empty map, so callers can tell failure from a player
        // without data.
        Assert.Null(f.Run(() => api.DownloadHostedMultipleSaveAsync<LotteryListProfileEntry>(["Current"])));
    }
}
