/*
 * Exercises the hosted player service: login, set-up with starting coins, ticket purchases,
 * refusals and title data. A test usually logs in, calls a function by name with the session
 * ticket, then checks the answer together with the coin balance, so that an error that still costs
 * coins is caught. One fixture, with its server and store, serves the whole class, so tests log in
 * under names of their own. Ticket builds the purchase body and is also used by the fairness
 * tests.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

public sealed class HostedServiceTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Builds the parameters of SubmitTicketFunction. A null weekly id enters the daily draw alone.
    /// The registration ids are new on every call unless the caller passes a daily one, so two
    /// calls with the same numbers are still two separate submissions.
    /// </summary>
    internal static object Ticket(string daily, string? weekly, int[] numbers, string? userId = null, string? registrationId = null) =>
        new { numbers, lotteryId = daily, registrationId = registrationId ?? Guid.NewGuid().ToString(), weeklyLotteryId = weekly, weeklyRegistrationId = Guid.NewGuid().ToString(), userId, appId = "com.zelq.lottery", version = "1.0.0" };

    [Fact]
    public async Task Login_creates_once_and_set_up_credits_starting_coins_unless_skipped()
    {
        var first = await f.Http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody("new_one")));
        var body = JsonNode.Parse(await first.Content.ReadAsStringAsync())!;
        Assert.True(body["newlyCreated"]!.GetValue<bool>());
        var ticket = body["sessionTicket"]!.GetValue<string>();
        // The second login uses the same custom id and must find the same account: newlyCreated
        // turns false and the player id stays.
        var again = JsonNode.Parse(await (await f.Http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody("new_one")))).Content.ReadAsStringAsync())!;
        Assert.False(again["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(body["playerId"]!.GetValue<string>(), again["playerId"]!.GetValue<string>());

        // The flag skipCoins is the text "yes" or "no", not a boolean. Skipping still counts as
        // the one set-up, which is why the later call with "no" has no effect.
        var (skipped, _) = await f.CallAsync(ticket, "SetupNewPlayerFunction", new { userId = "new_one", skipCoins = "yes" });
        Assert.Equal(HttpStatusCode.OK, skipped.StatusCode);
        Assert.Equal(0, await f.CoinsAsync(ticket));
        // Set-up happens once: a second call credits nothing.
        await f.CallAsync(ticket, "SetupNewPlayerFunction", new { userId = "new_one", skipCoins = "no" });
        Assert.Equal(0, await f.CoinsAsync(ticket));

        // With account creation switched off, an unknown id is answered with 404 and not quietly
        // registered.
        var unknown = await f.Http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody("ghost", createAccount: false)));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    [Fact]
    public async Task A_purchase_costs_one_price_and_registers_for_the_daily_and_the_weekly_draw()
    {
        var ticket = await f.LoginAsync("buyer_1");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var weekly = await f.OpenEventIdAsync(LotteryTypes.Weekly);
        // The numbers are left unsorted on purpose of the check below, and buyer-1 is accepted for
        // the account buyer_1.
        var (response, result) = await f.CallAsync(ticket, "SubmitTicketFunction", Ticket(daily, weekly, [3, 1, 2, 40, 41, 42], userId: "buyer-1"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.NotNull(result!["functionResult"]!["weeklyTicketId"]);
        // One price of 250 covers both draws: 1000 - 250 = 750, not 500.
        Assert.Equal(750, await f.CoinsAsync(ticket));

        var (_, data) = await f.SendAsync(f.Hosted(HttpMethod.Post, "player-data", ticket, new { keys = new[] { "Current", "Loser", "Winning" } }));
        var lists = data!["data"]!.AsObject();
        Assert.Equal(["Current", "Loser", "Winning"], lists.Select(p => p.Key));
        // Each list arrives as a JSON text inside the answer, so it is parsed again before its
        // lotteries can be read.
        var current = JsonNode.Parse(lists["Current"]!.GetValue<string>())!["lotteries"]!.AsArray();
        Assert.Equal([daily, weekly], current.Select(l => l!["id"]!.GetValue<string>()));
        // The player's own list keeps the numbers in the order they were picked.
        Assert.Equal([3, 1, 2, 40, 41, 42], current[0]!["attempts"]![0]!["numbers"]!.AsArray().Select(n => n!.GetValue<int>()));
        // A list without entries is still sent, as a record with an empty array, so the reader
        // needs no case for a missing key.
        Assert.Equal("""{"lotteries":[]}""", lists["Winning"]!.GetValue<string>());
    }

    /// <summary>
    /// An unusable weekly id doesn't fail the purchase: the ticket is sold at the full price of 250
    /// for the daily draw, and weeklyTicketId stays null.
    /// </summary>
    [Fact]
    public async Task A_closed_or_missing_weekly_draw_leaves_the_ticket_to_the_daily_draw()
    {
        var ticket = await f.LoginAsync("daily_only");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var (response, result) = await f.CallAsync(ticket, "SubmitTicketFunction", Ticket(daily, "no-such-week", [1, 2, 3, 4, 5, 6]));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(result!["functionResult"]!["weeklyTicketId"]);
        Assert.Equal(750, await f.CoinsAsync(ticket));
    }

    /// <summary>
    /// The event ids aren't known when this table is built, so the names in braces stand in for
    /// them and the test fills them in. The cases include a repeated number, one above 49, and a
    /// weekly event offered as the daily one.
    /// </summary>
    public static TheoryData<string, object, int, string> Refusals => new()
    {
        { "bad numbers", new { numbers = new[] { 1, 2, 3, 4, 5, 5 }, lotteryId = "{daily}" }, 448, "A ticket needs six different numbers from 1 to 49." },
        { "fifty", new { numbers = new[] { 1, 2, 3, 4, 5, 50 }, lotteryId = "{daily}" }, 448, "A ticket needs six different numbers from 1 to 49." },
        { "five numbers", new { numbers = new[] { 1, 2, 3, 4, 5 }, lotteryId = "{daily}" }, 448, "A ticket needs six different numbers from 1 to 49." },
        { "unknown event", new { numbers = new[] { 1, 2, 3, 4, 5, 6 }, lotteryId = "nope" }, 403, "No such event." },
        { "weekly as daily", new { numbers = new[] { 1, 2, 3, 4, 5, 6 }, lotteryId = "{weekly}" }, 403, "No such event." },
        { "future event", new { numbers = new[] { 1, 2, 3, 4, 5, 6 }, lotteryId = "{future}" }, 405, "Registration has not started yet." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_submissions_answer_a_service_error_and_take_no_coins(string why, object parameters, int code, string message)
    {
        // The reason is made part of the player name, so each case starts with a fresh 1000 coins
        // to check against.
        var ticket = await f.LoginAsync("refused_" + why.Replace(' ', '_'));
        var events = await f.CurrentEventsAsync();
        // Picks a daily event whose registration opens later than the fixture clock. First throws
        // if the schedule holds none, so the test needs a schedule that lists events ahead of
        // time.
        var future = events.First(e => e!["type"]!.GetValue<string>() == LotteryTypes.Daily
            && WireTime.ParseUtc(e["registrationStartTime"]!.GetValue<string>()) > f.Clock.GetUtcNow().UtcDateTime)!["id"]!.GetValue<string>();
        // The parameters are turned into text so that the ids can be replaced wherever they occur,
        // and are parsed back into JSON for the call.
        var text = (await ServerFixture.Json(parameters).ReadAsStringAsync())
            .Replace("{daily}", await f.OpenEventIdAsync(LotteryTypes.Daily))
            .Replace("{weekly}", await f.OpenEventIdAsync(LotteryTypes.Weekly))
            .Replace("{future}", future);
        var (response, error) = await f.CallAsync(ticket, "SubmitTicketFunction", JsonNode.Parse(text)!);
        // These refusals share HTTP status 400, and the reason is told by errorCode and
        // errorMessage in the body.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(code, error!["errorCode"]!.GetValue<int>());
        Assert.Equal(message, error["errorMessage"]!.GetValue<string>());
        Assert.Equal(1000, await f.CoinsAsync(ticket));
    }

    /// <summary>
    /// Tries the three functions that take a userId with another player's name, in both the hyphen
    /// and the underscore spelling. The ticket itself is valid, so the foreign name is what causes
    /// the 403.
    /// </summary>
    [Fact]
    public async Task Functions_refuse_to_act_for_a_userId_other_than_the_session_player()
    {
        var mallory = await f.LoginAsync("mallory");
        await f.LoginAsync("victim_1");
        var daily = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var (submit, error) = await f.CallAsync(mallory, "SubmitTicketFunction", Ticket(daily, null, [1, 2, 3, 4, 5, 6], userId: "victim-1"));
        Assert.Equal(HttpStatusCode.Forbidden, submit.StatusCode);
        Assert.Equal("NotAllowed", error!["error"]!.GetValue<string>());
        var (setup, _) = await f.CallAsync(mallory, "SetupNewPlayerFunction", new { userId = "victim_1", skipCoins = "no" });
        Assert.Equal(HttpStatusCode.Forbidden, setup.StatusCode);
        var (refresh, _) = await f.CallAsync(mallory, "RefreshTicketsFunction", new { userId = "victim-1" });
        Assert.Equal(HttpStatusCode.Forbidden, refresh.StatusCode);
        // The other player's balance is unchanged too: neither a purchase nor a second set-up
        // credit reached it.
        Assert.Equal(1000, (await f.Store.FindPlayerAsync("victim_1"))!.Coins);
    }

    [Fact]
    public async Task Title_data_holds_the_seeded_settings_and_only_the_keys_asked_for()
    {
        var ticket = await f.LoginAsync("reader", setUpWithCoins: false);
        var (_, body) = await f.SendAsync(f.Hosted(HttpMethod.Post, "title-data", ticket, new { keys = new[] { "adsSettings", "winnersSharesSettings", "missing" } }));
        var data = body!["data"]!.AsObject();
        // A key that doesn't exist is left out of the answer instead of causing an error. The keys
        // are sorted before comparing, so their order in the answer is free.
        Assert.Equal(["adsSettings", "winnersSharesSettings"], data.Select(p => p.Key).Order());
        Assert.Equal([2, 3], JsonNode.Parse(data["adsSettings"]!.GetValue<string>())!["ticketsForAd"]!.AsArray().Select(n => n!.GetValue<int>()));
        // The shares add up to 1, from the highest tier down. Like the ad settings, they are
        // stored as a JSON text and parsed here.
        Assert.Equal([0.8, 0.11, 0.06, 0.03], JsonNode.Parse(data["winnersSharesSettings"]!.GetValue<string>())!["winnersShares"]!.AsArray().Select(n => n!.GetValue<double>()));
    }
}
