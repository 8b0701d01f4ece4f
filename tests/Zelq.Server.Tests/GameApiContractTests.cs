/*
 * Pins the HTTP contract the game client reads: field names and their order, status codes, error
 * records and the bookkeeping of vouchers. Most tests send a request through the shared
 * ServerFixture and compare the JSON that comes back. The fixture's server and store live for the
 * whole class, so balances outlast a test and the tests that book money use player names of their
 * own. The rewarded-video test starts a second server, because it needs other settings and moves
 * the clock.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

public sealed class GameApiContractTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Keys are compared as ordered lists, so adding, renaming or reordering a field fails. That is
    /// also what proves that an undrawn event shows no numbers.
    /// </summary>
    [Fact]
    public async Task Current_events_are_a_bare_array_of_event_records_without_numbers_before_the_draw()
    {
        var (response, body) = await f.GameAsync(HttpMethod.Get, "/event/v1/events");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var events = body!.AsArray();
        Assert.Contains(events, e => e!["type"]!.GetValue<string>() == LotteryTypes.Daily);
        Assert.Contains(events, e => e!["type"]!.GetValue<string>() == LotteryTypes.Weekly);
        var first = events[0]!.AsObject();
        Assert.Equal(["id", "appId", "configId", "type", "registrationStartTime", "registrationEndTime", "eventStartTime", "extra"], first.Select(p => p.Key));
        var extra = first["extra"]!.AsObject();
        Assert.Equal(["name", "numberPoolSize", "userPickPoolSize", "prizePool", "ticketPrice"], extra.Select(p => p.Key));
        Assert.Equal(49, extra["numberPoolSize"]!.GetValue<int>());
        Assert.Equal(6, extra["userPickPoolSize"]!.GetValue<int>());
        // The trailing Z marks the time as UTC.
        Assert.EndsWith("Z", first["eventStartTime"]!.GetValue<string>());
    }

    [Fact]
    public async Task Date_and_single_event_reads_take_the_query_texts_the_game_writes()
    {
        var id = await f.OpenEventIdAsync(LotteryTypes.Daily);
        var (one, body) = await f.GameAsync(HttpMethod.Get, "/event/v1/event?eventId=" + id);
        Assert.Equal(HttpStatusCode.OK, one.StatusCode);
        Assert.Equal(id, body!["id"]!.GetValue<string>());

        // The open event lies in the range but is not drawn, so it is no past event.
        var (range, list) = await f.GameAsync(HttpMethod.Get, "/event/v1/events?startTime=2026-12-23T12:00:00.00Z&endTime=2026-12-23T12:01:00.00Z");
        Assert.Equal(HttpStatusCode.OK, range.StatusCode);
        // A date range returns drawn events, so an event that is still open is left out even when
        // its time fits.
        Assert.DoesNotContain(list!.AsArray(), e => e!["id"]!.GetValue<string>() == id);

        var (empty, none) = await f.GameAsync(HttpMethod.Get, "/event/v1/events?startTime=2024-03-01T00:00:00.00Z&endTime=2024-03-08T23:59:59.00Z");
        Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
        // A range without events is a success with an empty array, not a 404.
        Assert.Equal("[]", none!.ToJsonString());
    }

    /// <summary>
    /// Covers a missing id, a start that is no date, a range without an end and a range that ends
    /// before it starts, all answered with 448. A null message means that the wording is left open
    /// and just has to be non-empty.
    /// </summary>
    [Theory]
    [InlineData("/event/v1/event?eventId=abc+def", HttpStatusCode.NotFound, 403, "No such event.")]
    [InlineData("/event/v1/event", HttpStatusCode.BadRequest, 448, null)]
    [InlineData("/event/v1/events?startTime=yesterday&endTime=2026-12-23T12:00:00.00Z", HttpStatusCode.BadRequest, 448, null)]
    [InlineData("/event/v1/events?startTime=2026-12-23T12:00:00.00Z", HttpStatusCode.BadRequest, 448, null)]
    [InlineData("/event/v1/events?startTime=2026-12-24T00:00:00.00Z&endTime=2026-12-23T00:00:00.00Z", HttpStatusCode.BadRequest, 448, null)]
    public async Task Event_read_errors_carry_a_status_record_in_extra(string path, HttpStatusCode status, int code, string? message)
    {
        var (response, body) = await f.GameAsync(HttpMethod.Get, path);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(code, body!["code"]!.GetValue<int>());
        // The extra field is a string that itself holds JSON, so it is parsed a second time. It
        // repeats the code of the outer record.
        var extra = JsonNode.Parse(body["extra"]!.GetValue<string>())!;
        Assert.Equal(code, extra["code"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(extra["message"]!.GetValue<string>()));
        if (message is not null) Assert.Equal(message, extra["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task Time_and_profile_answer_the_server_clock_and_a_save_record()
    {
        var (_, time) = await f.GameAsync(HttpMethod.Get, "/user/v1/time");
        // An exact match is possible because the fixture clock stands still between the request
        // and this line. It also shows that the wire format loses no precision for this time.
        Assert.Equal(f.Clock.GetUtcNow().UtcDateTime, WireTime.ParseUtc(time!["time"]!.GetValue<string>()));

        // The player has not logged in, and the read still answers 200 with a full save record
        // instead of 404.
        var (profile, save) = await f.GameAsync(HttpMethod.Get, "/user/v1/profile", userId: "never-seen");
        Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        Assert.Equal(["ps", "cachedV", "daily", "weekly", "countryIso"], save!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task Payout_options_offer_one_dynamic_paypal_option()
    {
        var (response, body) = await f.GameAsync(HttpMethod.Get, "/payout/v1/options");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Assert.Single fails on none as well as on two, so a second provider or option would
        // break this test.
        var provider = Assert.Single(body!.AsArray())!;
        Assert.Contains("paypal", provider["name"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        var option = Assert.Single(provider["options"]!.AsArray())!;
        Assert.Equal("paypalDynamic", option["id"]!["type"]!.GetValue<string>());
        // The rate is vouchers per dollar: 10,000 units at 100,000 make 0.10 USD, which is the
        // amount the payout test below finds in its booking.
        Assert.Equal(10000, option["units"]!.GetValue<int>());
        Assert.Equal(100000, option["exchange"]!["rate"]!.GetValue<int>());
        Assert.Equal("usd", option["exchange"]!["currency"]!.GetValue<string>());
    }

    /// <summary>
    /// Follows the vouchers step by step: three ads give 300, the credit adds 20,000, the transfer
    /// moves 20,300 to the wallet, and the payout leaves 10,300 there.
    /// </summary>
    [Fact]
    public async Task Vault_wallet_transfer_entries_and_a_paypal_payout_keep_balances_and_ledger_in_step()
    {
        const string user = "pay-er-1";
        // The game writes the user id with hyphens and the account carries underscores, so
        // pay-er-1 and pay_er_1 are the same player.
        await f.LoginAsync(user.Replace('-', '_'));
        for (var i = 0; i < 3; i++)
        {
            var (impression, vault) = await f.WatchAdAsync(user);
            Assert.Equal(HttpStatusCode.OK, impression.StatusCode);
            // The answer carries the vault total after the credit, not the reward itself: 100,
            // 200, then 300.
            Assert.Equal(100 * (i + 1), vault!["amount"]!.GetValue<int>());
            Assert.Equal("vouchers", vault["currency"]!.GetValue<string>());
        }
        // Winnings arrive in the vault in real play; give this player enough for the payout minimum.
        var player = (await f.Store.FindPlayerAsync("pay_er_1"))!;
        await CreditVaultAsync(player.Id, 20_000);

        // Asking for more than the vault holds is refused as a whole. The transfer of the full
        // 20,300 right after it shows that nothing was moved in part.
        var (tooMuch, _) = await f.GameAsync(HttpMethod.Post, "/wallet/v1/vault/transfer", user, new { reason = "transfer", value = new { amount = 50_000, currency = "vouchers" } });
        Assert.Equal(HttpStatusCode.Conflict, tooMuch.StatusCode);
        var (moved, balances) = await f.GameAsync(HttpMethod.Post, "/wallet/v1/vault/transfer", user, new { reason = "transfer", value = new { amount = 20_300, currency = "vouchers" } });
        Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        Assert.Equal(0, balances!["vaultBalance"]!["amount"]!.GetValue<int>());
        Assert.Equal(20_300, balances["walletBalance"]!["amount"]!.GetValue<int>());

        // A payout needs a linked PayPal account: the auth address ends, after its redirect, on the login page.
        var payout = new { option = new { type = "paypalDynamic", id = 1 }, amount = 10_000.0 };
        // The same request is sent before and after linking, so the missing PayPal account is the
        // one reason for the 403.
        var (unlinked, _) = await f.GameAsync(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout);
        Assert.Equal(HttpStatusCode.Forbidden, unlinked.StatusCode);
        await PaypalLoginTests.LinkAsync(f, user, "player@example.com");
        var (paid, _) = await f.GameAsync(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout);
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);

        var (_, wallet) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/balance", user);
        Assert.Equal(10_300, wallet!["amount"]!.GetValue<int>());
        var (_, entries) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/entries", user);
        var list = entries!.AsArray();
        // The two entries are the transfer into the wallet and the payout. The payout was booked
        // last and is expected at index 0, so the list runs from newest to oldest.
        Assert.Equal(2, list.Count);
        var booking = list[0]!;
        Assert.Equal("paypalDynamic", booking["type"]!.GetValue<string>());
        // The booking holds dollars as a floating-point value, so it is compared to six decimals.
        Assert.Equal(0.1, booking["extra"]!["amount"]!.GetValue<double>(), 6);
        Assert.NotNull(WireTime.ParseUtc(booking["created_at"]!.GetValue<string>()));

        var ledger = await f.Store.GetLedgerAsync("pay_er_1", null, 100);
        foreach (var account in new[] { "vault", "wallet" })
        {
            var rows = ledger.Where(r => r.Account == account).OrderBy(r => r.Id).ToList();
            // For each account the changes must add up to the last recorded balance. The vault
            // gives 300 + 20,000 - 20,300 = 0, and the wallet 20,300 - 10,000 = 10,300. The rows
            // are sorted by id first, so the last one is the latest.
            Assert.Equal(rows[^1].BalanceAfter, rows.Sum(r => r.Delta));
        }
    }

    /// <summary>
    /// Puts vouchers into a vault by way of the store: insert an event, record a draw, commit a
    /// settlement that pays this player. The event id contains the player id, so calls for
    /// different players don't collide.
    /// </summary>
    private async Task CreditVaultAsync(long playerId, long amount)
    {
        // A settled draw is the only way vouchers reach a vault; settle a tiny one for this player.
        var e = new EventRecordBuilder(f).Build("vault-credit-" + playerId);
        await f.Store.InsertEventsAsync([e]);
        // The event is read back because the draw and the settlement refer to it by Seq, which the
        // builder doesn't set.
        var stored = (await f.Store.GetEventAsync(e.Id))!;
        await f.Store.RecordDrawAsync(stored.Seq, [1, 2, 3, 4, 5, 6], DateTime.UtcNow);
        // The result is asserted so that a settlement that wasn't applied fails here and not later
        // as a puzzling balance.
        Assert.True(await f.Store.CommitSettlementAsync(new(stored.Seq, stored.Id, [], [(playerId, amount)], "test-summary", "{}", stored.EventStart, DateTime.UtcNow)));
    }

    /// <summary>
    /// Each case breaks one thing: a negative amount, a wrong currency, a missing value, a fraction
    /// of a voucher, an unknown payout type, an amount one below 10,000, and a body that is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("/wallet/v1/vault/transfer", """{"reason":"transfer","value":{"amount":-5,"currency":"vouchers"}}""")]
    [InlineData("/wallet/v1/vault/transfer", """{"reason":"transfer","value":{"amount":5,"currency":"coins"}}""")]
    [InlineData("/wallet/v1/vault/transfer", """{"reason":"transfer"}""")]
    [InlineData("/payout/v1/request/dynamic", """{"option":{"type":"paypalDynamic","id":1},"amount":10000.5}""")]
    [InlineData("/payout/v1/request/dynamic", """{"option":{"type":"bank","id":1},"amount":10000}""")]
    [InlineData("/payout/v1/request/dynamic", """{"option":{"type":"paypalDynamic","id":1},"amount":9999}""")]
    [InlineData("/reward/v1/impression", "[1]")]
    public async Task Wallet_and_payout_refuse_impossible_requests_with_an_endpoint_error(string path, string body)
    {
        await f.LoginAsync("u_1", setUpWithCoins: false);
        var (response, error) = await f.GameAsync(HttpMethod.Post, path, "u-1", body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // As with the event reads, the message sits inside a JSON text in extra, which needs a
        // parse of its own.
        Assert.NotNull(JsonNode.Parse(error!["extra"]!.GetValue<string>())!["message"]);
    }

    /// <summary>
    /// Walks one player through the refusals and the two paid claims, in an order that matters: the
    /// clock steps decide which claims are early, and the cap of two is reached just before the
    /// last start.
    /// </summary>
    [Fact]
    public async Task Rewarded_videos_pay_only_their_own_session_after_the_clip_once_and_within_the_daily_cap()
    {
        // A clock of its own lets this test jump ahead without moving time for the others that
        // share the fixture.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(ServerFixture.Start);
        // The small settings keep the sums easy to follow: 7 vouchers an ad, two ads a day, a 5 s
        // clip. The database is a separate file beside the fixture's.
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, "ads.db"),
            ScheduleProfile = "fast",
            TimeProvider = clock,
            RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Rewards:MaxAdImpressionsPerDay"] = "2", ["Rewards:AdImpressionVouchers"] = "7", ["Rewards:AdClipSeconds"] = "5" },
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        async Task<string> Login(string id) => JsonNode.Parse(await (await http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody(id)))).Content.ReadAsStringAsync())!["sessionTicket"]!.GetValue<string>();
        var fan = await Login("ad_fan");
        var other = await Login("ad_other");
        // Identifies the player by session ticket, not by user id, and adds an idempotency key
        // when one is given. An empty answer gives a null body, since parsing an empty text would
        // throw.
        async Task<(HttpStatusCode Status, JsonNode? Body)> Send(string ticket, string path, object body, string? key = null)
        {
            var request = f.Game(HttpMethod.Post, path, null, body);
            request.Headers.Add("X-Authorization", ticket);
            if (key is not null) request.Headers.Add("Idempotency-Key", key);
            var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
        }
        async Task<string> Start(string ticket) => (await Send(ticket, "/reward/v1/session/start", new { })).Body!["adSessionId"]!.GetValue<string>();
        object Claim(string id) => new { adSessionId = id };

        var first = await Start(fan);
        var foreign = await Start(other);
        Assert.Equal(HttpStatusCode.Conflict, (await Send(fan, "/reward/v1/impression", Claim(first))).Status);          // before the clip ran
        // Exactly the clip length: the claim further down succeeds at 5 s, so the limit itself
        // counts as watched.
        clock.Advance(TimeSpan.FromSeconds(5));
        // Another player's session gets the same 404 as an invented one, so the answer doesn't
        // reveal that it exists.
        Assert.Equal(HttpStatusCode.NotFound, (await Send(fan, "/reward/v1/impression", Claim(foreign))).Status);        // another player's session
        Assert.Equal(HttpStatusCode.NotFound, (await Send(fan, "/reward/v1/impression", Claim("made-up"))).Status);      // never opened
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(fan, "/reward/v1/impression", new { })).Status);             // no session at all
        // This claim is the one that pays. The refused attempts before it have not used up the
        // session.
        Assert.Equal(HttpStatusCode.OK, (await Send(fan, "/reward/v1/impression", Claim(first), key: "k-1")).Status);
        // With the same key the first answer is repeated, amount 7 included, and nothing more is
        // credited. Without the key, the next line gets 409 for the same session.
        var replay = await Send(fan, "/reward/v1/impression", Claim(first), key: "k-1");                                   // a retry of the same claim
        Assert.Equal((HttpStatusCode.OK, 7), (replay.Status, replay.Body!["amount"]!.GetValue<int>()));
        Assert.Equal(HttpStatusCode.Conflict, (await Send(fan, "/reward/v1/impression", Claim(first))).Status);          // once per session
        var second = await Start(fan);
        clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(HttpStatusCode.OK, (await Send(fan, "/reward/v1/impression", Claim(second))).Status);
        // The cap already stops the player at the start of a session, before a third clip is
        // watched.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Send(fan, "/reward/v1/session/start", new { })).Status);     // the day's cap
        // Two paid claims at 7 make 14, so the repeated claim added nothing. The next line shows
        // that the attempt on the other player's session credited no one.
        Assert.Equal(14, (await server.Store.FindPlayerAsync("ad_fan"))!.Vault);
        Assert.Equal(0, (await server.Store.FindPlayerAsync("ad_other"))!.Vault);
    }

    /// <summary>Makes a drawn-and-settleable event outside any configuration.</summary>
    private sealed class EventRecordBuilder(ServerFixture f)
    {
        /// <summary>
        /// Builds an event that ended 400 days before the fixture clock, far from the scheduled
        /// ones. It has no prize pool and no win shares, so the vouchers a player gets come from
        /// the settlement the caller commits.
        /// </summary>
        public Storage.EventRecord Build(string id)
        {
            var start = f.Clock.GetUtcNow().UtcDateTime.AddDays(-400);
            return new Storage.EventRecord
            {
                Id = id, AppId = "com.zelq.lottery", ConfigId = "manual-" + id, Type = "manual", Name = "manual",
                RegistrationStart = start.AddMinutes(-5), RegistrationEnd = start.AddMinutes(-1), EventStart = start,
                TicketPrice = 1, PrizePool = 0, WinShares = [],
            };
        }
    }
}
