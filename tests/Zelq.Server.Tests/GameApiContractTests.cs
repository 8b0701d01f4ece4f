using System.Net;
using System.Text.Json.Nodes;
using Zelq.Server.Lottery;

namespace Zelq.Server.Tests;

public sealed class GameApiContractTests(ServerFixture f) : IClassFixture<ServerFixture>
{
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
        Assert.DoesNotContain(list!.AsArray(), e => e!["id"]!.GetValue<string>() == id);

        var (empty, none) = await f.GameAsync(HttpMethod.Get, "/event/v1/events?startTime=2024-03-01T00:00:00.00Z&endTime=2024-03-08T23:59:59.00Z");
        Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
        Assert.Equal("[]", none!.ToJsonString());
    }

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
        var extra = JsonNode.Parse(body["extra"]!.GetValue<string>())!;
        Assert.Equal(code, extra["code"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(extra["message"]!.GetValue<string>()));
        if (message is not null) Assert.Equal(message, extra["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task Time_and_profile_answer_the_server_clock_and_a_save_record()
    {
        var (_, time) = await f.GameAsync(HttpMethod.Get, "/user/v1/time");
        Assert.Equal(f.Clock.GetUtcNow().UtcDateTime, WireTime.ParseUtc(time!["time"]!.GetValue<string>()));

        var (profile, save) = await f.GameAsync(HttpMethod.Get, "/user/v1/profile", userId: "never-seen");
        Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        Assert.Equal(["ps", "cachedV", "daily", "weekly", "countryIso"], save!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task Payout_options_offer_one_dynamic_paypal_option()
    {
        var (response, body) = await f.GameAsync(HttpMethod.Get, "/payout/v1/options");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var provider = Assert.Single(body!.AsArray())!;
        Assert.Contains("paypal", provider["name"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        var option = Assert.Single(provider["options"]!.AsArray())!;
        Assert.Equal("paypalDynamic", option["id"]!["type"]!.GetValue<string>());
        Assert.Equal(10000, option["units"]!.GetValue<int>());
        Assert.Equal(100000, option["exchange"]!["rate"]!.GetValue<int>());
        Assert.Equal("usd", option["exchange"]!["currency"]!.GetValue<string>());
    }

    [Fact]
    public async Task Vault_wallet_transfer_entries_and_a_paypal_payout_keep_balances_and_ledger_in_step()
    {
        const string user = "pay-er-1";
        await f.LoginAsync(user.Replace('-', '_'));
        for (var i = 0; i < 3; i++)
        {
            var (impression, vault) = await f.GameAsync(HttpMethod.Post, "/reward/v1/impression", user, "{}");
            Assert.Equal(HttpStatusCode.OK, impression.StatusCode);
            Assert.Equal(100 * (i + 1), vault!["amount"]!.GetValue<int>());
            Assert.Equal("vouchers", vault["currency"]!.GetValue<string>());
        }
        // Winnings arrive in the vault in real play; give this player enough for the payout minimum.
        var player = (await f.Store.FindPlayerAsync("pay_er_1"))!;
        await CreditVaultAsync(player.Id, 20_000);

        var (tooMuch, _) = await f.GameAsync(HttpMethod.Post, "/wallet/v1/vault/transfer", user, new { reason = "transfer", value = new { amount = 50_000, currency = "vouchers" } });
        Assert.Equal(HttpStatusCode.Conflict, tooMuch.StatusCode);
        var (moved, balances) = await f.GameAsync(HttpMethod.Post, "/wallet/v1/vault/transfer", user, new { reason = "transfer", value = new { amount = 20_300, currency = "vouchers" } });
        Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        Assert.Equal(0, balances!["vaultBalance"]!["amount"]!.GetValue<int>());
        Assert.Equal(20_300, balances["walletBalance"]!["amount"]!.GetValue<int>());

        // A payout needs a linked PayPal account: the auth address ends, after its redirect, on the login page.
        var payout = new { option = new { type = "paypalDynamic", id = 1 }, amount = 10_000.0 };
        var (unlinked, _) = await f.GameAsync(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout);
        Assert.Equal(HttpStatusCode.Forbidden, unlinked.StatusCode);
        await PaypalLoginTests.LinkAsync(f, user, "player@example.com");
        var (paid, _) = await f.GameAsync(HttpMethod.Post, "/payout/v1/request/dynamic", user, payout);
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);

        var (_, wallet) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/balance", user);
        Assert.Equal(10_300, wallet!["amount"]!.GetValue<int>());
        var (_, entries) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/entries", user);
        var list = entries!.AsArray();
        Assert.Equal(2, list.Count);
        var booking = list[0]!;
        Assert.Equal("paypalDynamic", booking["type"]!.GetValue<string>());
        Assert.Equal(0.1, booking["extra"]!["amount"]!.GetValue<double>(), 6);
        Assert.NotNull(WireTime.ParseUtc(booking["created_at"]!.GetValue<string>()));

        var ledger = await f.Store.GetLedgerAsync("pay_er_1", null, 100);
        foreach (var account in new[] { "vault", "wallet" })
        {
            var rows = ledger.Where(r => r.Account == account).OrderBy(r => r.Id).ToList();
            Assert.Equal(rows[^1].BalanceAfter, rows.Sum(r => r.Delta));
        }
    }

    private async Task CreditVaultAsync(long playerId, long amount)
    {
        // A settled draw is the only way vouchers reach a vault; settle a tiny one for this player.
        var e = new EventRecordBuilder(f).Build("vault-credit-" + playerId);
        await f.Store.InsertEventsAsync([e]);
        var stored = (await f.Store.GetEventAsync(e.Id))!;
        await f.Store.RecordDrawAsync(stored.Seq, [1, 2, 3, 4, 5, 6], DateTime.UtcNow);
        Assert.True(await f.Store.CommitSettlementAsync(new(stored.Seq, stored.Id, [], [(playerId, amount)], "test-summary", "{}", stored.EventStart, DateTime.UtcNow)));
    }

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
        var (response, error) = await f.GameAsync(HttpMethod.Post, path, "u-1", body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotNull(JsonNode.Parse(error!["extra"]!.GetValue<string>())!["message"]);
    }

    [Fact]
    public async Task A_player_the_server_has_never_met_holds_nothing_and_cannot_be_credited()
    {
        var (_, vault) = await f.GameAsync(HttpMethod.Get, "/wallet/v1/vault/balance", "nobody-yet");
        Assert.Equal(0, vault!["amount"]!.GetValue<int>());
        var (impression, _) = await f.GameAsync(HttpMethod.Post, "/reward/v1/impression", "nobody-yet", "{}");
        Assert.Equal(HttpStatusCode.NotFound, impression.StatusCode);
        Assert.Null(await f.Store.FindPlayerAsync("nobody_yet"));
    }

    [Fact]
    public async Task Rewarded_impressions_stop_paying_at_the_daily_limit()
    {
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, "limit.db"),
            ScheduleProfile = "fast",
            TimeProvider = f.Clock,
            RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Rewards:MaxAdImpressionsPerDay"] = "2", ["Rewards:AdImpressionVouchers"] = "7" },
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        (await http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(new { customId = "ad_fan", createAccount = true }))).EnsureSuccessStatusCode();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            var request = f.Game(HttpMethod.Post, "/reward/v1/impression", "ad-fan", "{}");
            statuses.Add((await http.SendAsync(request)).StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(14, (await server.Store.FindPlayerAsync("ad_fan"))!.Vault);
    }

    /// <summary>Makes a drawn-and-settleable event outside any configuration.</summary>
    private sealed class EventRecordBuilder(ServerFixture f)
    {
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
