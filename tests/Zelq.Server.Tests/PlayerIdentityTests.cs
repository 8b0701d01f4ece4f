/*
 * Sends requests that name one player while carrying no session, an unknown session or another
 * player's session, and checks that they are refused. Around the refused money calls and logins it
 * compares a snapshot of the named player's balances, linked address and ledger size, so a call
 * that answers with an error but still changes something is caught. SetUpAsync has to run before
 * the snapshot because it creates the player. The server and its players are shared by the class,
 * so theory rows build on the same two accounts.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests;

/// <summary>
/// What an attacker holding only what the shipped game holds (the app keys, a victim's public id, an
/// account of their own) can send, and that none of it reads or moves the victim's money.
/// </summary>
public sealed class PlayerIdentityTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// These are the public ids with a hyphen; login and store use the same names with an
    /// underscore, hence the Replace calls in the set-up.
    /// </summary>
    private const string Victim = "victim-9";
    private const string Attacker = "attacker-9";

    /// <summary>Method, path, body; every call reads or moves a player's money.</summary>
    public static TheoryData<string, string, string?> MoneyCalls => new()
    {
        { "GET", "/wallet/v1/wallet/balance", null },
        { "GET", "/wallet/v1/vault/balance", null },
        { "GET", "/wallet/v1/wallet/entries", null },
        { "POST", "/wallet/v1/vault/transfer", """{"reason":"transfer","value":{"amount":100,"currency":"vouchers"}}""" },
        { "POST", "/reward/v1/session/start", "{}" },
        { "POST", "/reward/v1/impression", """{"adSessionId":"x"}""" },
        { "GET", "/payout/v1/paypal/auth", null },
        { "POST", "/payout/v1/request/dynamic", """{"option":{"type":"paypalDynamic","id":1},"amount":10000}""" },
        { "POST", "/offerwall/v1/link", "{}" },
    };

    /// <summary>
    /// The ledger count is included because two bookings that cancel each other out would leave the
    /// balances unchanged. It reads at most 1000 rows, so it can only detect additions below that
    /// number.
    /// </summary>
    private async Task<string> VictimStateAsync()
    {
        var p = (await f.Store.FindPlayerAsync("victim_9"))!;
        return $"{p.Coins}/{p.Vault}/{p.Wallet}/{p.PaypalEmail}/{(await f.Store.GetLedgerAsync("victim_9", null, 1000)).Count}";
    }

    private async Task SetUpAsync()
    {
        // Theory rows run one after another on the same fixture, so a ticket already held for the
        // first player means the set-up is done. Linking an address gives the snapshot something
        // that could be overwritten.
        if (f.TicketOf(Victim) is null)
        {
            await f.LoginAsync(Victim.Replace('-', '_'));
            await f.LoginAsync(Attacker.Replace('-', '_'));
            await PaypalLoginTests.LinkAsync(f, Victim, "victim@example.com");
        }
    }

    private HttpRequestMessage Request(string method, string path, string? body, string userId, string? ticket)
    {
        // The user id and the session are set by hand here so that they can contradict each other.
        // A null ticket leaves the session header out entirely.
        var request = f.Game(new HttpMethod(method), path, null, body);
        request.Headers.Add("X-User-Id", userId);
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        return request;
    }

    [Theory]
    [MemberData(nameof(MoneyCalls))]
    public async Task The_victims_id_alone_or_beside_another_players_session_is_refused(string method, string path, string? body)
    {
        await SetUpAsync();
        var before = await VictimStateAsync();

        // A missing or unknown session is a 401, because nobody has been identified. The third
        // call carries a valid session that belongs to someone else, which is a 403.
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Http.SendAsync(Request(method, path, body, Victim, null))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Http.SendAsync(Request(method, path, body, Victim, "made-up-ticket"))).StatusCode);
        var (response, error) = await f.SendAsync(Request(method, path, body, Victim, f.TicketOf(Attacker)));
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // The "extra" field is a string of JSON, and the code inside it has to agree with the HTTP
        // status.
        Assert.Equal(403, JsonNode.Parse(error!["extra"]!.GetValue<string>())!["code"]!.GetValue<int>());

        Assert.Equal(before, await VictimStateAsync());
    }

    /// <summary>Hosted logins an attacker can try with the victim's public id.</summary>
    public static TheoryData<string, int> StolenLogins => new()
    {
        { """{"customId":"victim_9","createAccount":true}""", 400 },
        { """{"customId":"victim_9","createAccount":false,"installSecret":"0000000000000000000000000000000000000000000000000000000000000000"}""", 401 },
        { """{"customId":"victim-9","createAccount":true,"installSecret":"short"}""", 400 },
    };

    /// <summary>
    /// The rows cover a login without a secret (400), one with a secret of full length that is not
    /// the bound one (401), and one with a secret that is too short (400). The last names the
    /// player by the hyphenated id and asks to create an account, which must not open a way around
    /// the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(StolenLogins))]
    public async Task A_hosted_login_with_the_victims_id_but_not_its_secret_gets_no_session(string body, int status)
    {
        await SetUpAsync();
        var before = await VictimStateAsync();
        var (response, answer) = await f.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/login-custom-id") { Content = ServerFixture.Json(body) });
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Null(answer!["sessionTicket"]);
        Assert.Equal(before, await VictimStateAsync());
    }

    [Fact]
    public async Task Hosted_calls_act_for_the_session_player_and_refuse_a_user_id_naming_someone_else()
    {
        await SetUpAsync();
        var request = f.Hosted(HttpMethod.Get, "inventory", f.TicketOf(Attacker));
        request.Headers.Add("X-User-Id", Victim);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Http.SendAsync(request)).StatusCode);
        // The same ticket with its own player's id succeeds, so the refusal above comes from the
        // mismatch and not from the ticket or the call.
        var own = f.Hosted(HttpMethod.Get, "inventory", f.TicketOf(Attacker));
        own.Headers.Add("X-User-Id", Attacker);
        Assert.Equal(HttpStatusCode.OK, (await f.Http.SendAsync(own)).StatusCode);
    }

    [Fact]
    public async Task An_account_from_before_install_secrets_binds_the_first_secret_and_refuses_others_after()
    {
        // Made the old way: a player row with no secret yet, as an older server left it.
        await f.Store.SetMetaAsync("unused", "x");
        // The row is written directly because a login through the API would bind a secret at once.
        // The 40 coins serve as a mark to recognise the account by at the end.
        await ((LotteryStore)f.Store).Database.WriteAsync(ctx =>
            ctx.Exec("INSERT INTO players (player_key, hosted_id, coins, created_at) VALUES ('old_timer', 'ABCD', 40, 0)"), default);
        HttpContent Login(string secret) => ServerFixture.Json(new { customId = "old_timer", createAccount = false, installSecret = secret });
        var mine = new string('a', 64);
        var first = await f.Http.PostAsync("/hosted/v1/client/login-custom-id", Login(mine));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // A login that made a new account would report true here, and the existing row would have
        // been bypassed.
        Assert.False((await first.Content.ReadFromJsonAsync<JsonNode>())!["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Http.PostAsync("/hosted/v1/client/login-custom-id", Login(new string('b', 64)))).StatusCode);
        // The refused attempt must not have replaced the bound secret, so the first one still has
        // to work.
        Assert.Equal(HttpStatusCode.OK, (await f.Http.PostAsync("/hosted/v1/client/login-custom-id", Login(mine))).StatusCode);
        Assert.Equal(40, (await f.Store.FindPlayerAsync("old_timer"))!.Coins);
    }
}
