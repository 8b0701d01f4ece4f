/*
 * Checks what the client sends to identify its player and to keep repeated calls from counting
 * twice. Serve answers logins with numbered tickets and leaves the other requests to each test, so
 * the ticket in a header tells which login it came from. The tests then read the recorded requests
 * for the install secret, the X-Authorization ticket and the Idempotency-Key. Refusals and lost
 * answers are scripted with counters that change only the first matching request.
 */
using System.Net;
using System.Text.Json;
using Zelq.Game.Online;

namespace Zelq.Game.Tests.Online;

/// <summary>How the client proves its player: the install's secret at the login, the session ticket on every call of the player's money.</summary>
public class PlayerSessionTests
{
    private const string Login = "/hosted/v1/client/login-custom-id";

    /// <summary>Answers logins with numbered tickets and everything else from <paramref name="rest"/>.</summary>
    private static void Serve(OnlineFixture f, Func<HttpRequestMessage, HttpResponseMessage> rest)
    {
        // Captured by the handler, so the numbering starts at ticket-1 for each call of Serve and
        // goes up with each login.
        int logins = 0;
        f.Handler.Always(request => Task.FromResult(request.RequestUri!.AbsolutePath == Login
            ? ScriptedHandler.Answer(HttpStatusCode.OK, $"{{\"playerId\":\"P1\",\"sessionTicket\":\"ticket-{++logins}\",\"newlyCreated\":false}}")
            : rest(request)));
    }

    /// <summary>
    /// Gives the same balance whatever is asked, for tests in which only the request matters.
    /// </summary>
    private static HttpResponseMessage Vault(HttpRequestMessage _) => ScriptedHandler.Answer(HttpStatusCode.OK, "{\"amount\":5,\"currency\":\"vouchers\"}");

    [Fact]
    public void The_login_sends_the_installs_own_secret_kept_private_beside_the_players_data_and_never_logged()
    {
        using var f = new OnlineFixture();
        Serve(f, Vault);
        // Two separate clients log in, so the equal secrets checked below must come from what the
        // install stores and not from the memory of one client.
        Assert.Null(f.Run(() => new OnlineSdk("u-1", "g").hostedApi.LoginHostedAsync()).Error);
        Assert.Null(f.Run(() => new OnlineSdk("u-1", "g").hostedApi.LoginHostedAsync()).Error);

        var file = Path.Combine(f.Host.Paths.PersistentDataPath, InstallSecret.FileName);
        var secret = File.ReadAllText(file);
        // At six bits a character, 256 bits need 43 characters when no padding is written.
        Assert.Equal(43, secret.Length); // 256 bits, base64url
        // Unix file modes cannot be read on Windows, so the owner-only permission is checked
        // elsewhere only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var sent = f.Handler.Requests.Where(r => r.Uri.AbsolutePath == Login).Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("installSecret").GetString()).ToList();
        Assert.Equal([secret, secret], sent);
        Assert.DoesNotContain(f.Logs.Texts, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_of_the_players_money_share_one_login_carry_its_ticket_and_renew_a_refused_one_once()
    {
        using var f = new OnlineFixture();
        bool refuseOnce = true;
        Serve(f, request =>
        {
            // Refuses one wallet read made with the first ticket and nothing else, so the sequence
            // below shows exactly what a single 401 sets off.
            if (request.Headers.TryGetValues("X-Authorization", out var t) && t.Single() == "ticket-1" && request.RequestUri!.AbsolutePath.EndsWith("/wallet/balance", StringComparison.Ordinal) && refuseOnce)
            {
                refuseOnce = false;
                return ScriptedHandler.Answer(HttpStatusCode.Unauthorized, "{\"err\":\"Unauthorized\",\"code\":401,\"extra\":\"\"}");
            }
            return Vault(request);
        });
        var sdk = new OnlineSdk("u-1", "g");
        Assert.True(f.Run(() => sdk.InitializeWalletSystem()));

        var sent = f.Handler.Requests.Select(r => (r.Uri.AbsolutePath, r.Headers.GetValueOrDefault("X-Authorization"))).ToList();
        // The vault read logs in first and the wallet read reuses that ticket. After the refusal
        // there is one new login, and only the refused call is repeated; the vault is not read
        // again. Logins themselves carry no ticket, hence the null.
        Assert.Equal(
        [
            (Login, null), ("/wallet/v1/vault/balance", "ticket-1"),
            ("/wallet/v1/wallet/balance", "ticket-1"), (Login, null), ("/wallet/v1/wallet/balance", "ticket-2"),
        ], sent);
        // The events, which are no one's money, are read without a session.
        f.Run(() => sdk.GetCurrentEventsAsync(null));
        Assert.False(f.Handler.Requests[^1].Headers.ContainsKey("X-Authorization"));
    }

    [Fact]
    public void A_money_move_keeps_its_idempotency_key_across_its_retries_and_the_next_move_gets_another()
    {
        using var f = new OnlineFixture();
        int transfers = 0;
        Serve(f, request =>
        {
            // Balance reads are answered before the counter, so they do not use up the one
            // scripted 503.
            if (request.RequestUri!.AbsolutePath.EndsWith("/vault/balance", StringComparison.Ordinal)) return Vault(request);
            return ++transfers == 1
                ? ScriptedHandler.Answer(HttpStatusCode.ServiceUnavailable, "{\"err\":\"busy\",\"code\":503,\"extra\":\"\"}")
                : ScriptedHandler.Answer(HttpStatusCode.OK, "{\"vaultBalance\":{\"amount\":0,\"currency\":\"vouchers\"},\"walletBalance\":{\"amount\":5,\"currency\":\"vouchers\"}}");
        });
        var sdk = new OnlineSdk("u-1", "g");
        // The first move is refused with 503 and sent again within this call, so it accounts for
        // two of the three requests; the second move needs one.
        Assert.True(f.Run(() => sdk.TransferVaultCurrency(5), maxGameSeconds: 30));
        Assert.True(f.Run(() => sdk.TransferVaultCurrency(5)));

        var keys = f.Handler.Requests.Where(r => r.Uri.AbsolutePath == "/wallet/v1/vault/transfer").Select(r => r.Headers["Idempotency-Key"]).ToList();
        Assert.Equal(3, keys.Count);
        // The key belongs to the move and not to the request: both attempts of the first move
        // share it, and the second move differs although its amount is the same.
        Assert.Equal(keys[0], keys[1]);
        Assert.NotEqual(keys[1], keys[2]);
    }

    [Fact]
    public void A_purchase_whose_answer_was_lost_is_sent_again_under_the_same_key()
    {
        using var f = new OnlineFixture();
        int purchases = 0;
        // A throw in place of an answer leaves the client unable to tell whether the purchase was
        // carried out, so the repeat must be recognizable by its key.
        Serve(f, _ => ++purchases == 1
            ? throw new HttpRequestException("connection reset")
            : ScriptedHandler.Answer(HttpStatusCode.OK, "{\"functionResult\":{}}"));
        var api = new OnlineSdk("u-1", "g").hostedApi;
        // Logging in beforehand keeps the login apart from the purchase; Serve answers it without
        // touching the counter.
        f.Run(() => api.LoginHostedAsync());
        var status = f.Run(() => api.SubmitTicketAsync("daily-1", "weekly-1", [1, 2, 3, 4, 5, 6]), maxGameSeconds: 10);
        Assert.Equal(200, status.code);
        var keys = f.Handler.Requests.Where(r => r.Uri.AbsolutePath.EndsWith("/execute-function", StringComparison.Ordinal)).Select(r => r.Headers["Idempotency-Key"]).ToList();
        Assert.Equal(2, keys.Count);
        Assert.Equal(keys[0], keys[1]);
    }
}
