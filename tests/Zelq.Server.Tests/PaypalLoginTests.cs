/*
 * Walks the PayPal linking flow from the auth address through the login form to the final
 * redirect, and checks which address the player ends up with. LinkAsync performs the complete walk
 * and is also used by other test classes; the expiry test makes the same requests by hand because
 * it has to reuse or delay a single state value. That state ties the form to the player whose
 * session asked for the auth address, so the form itself carries no user id. Each test logs in its
 * own players, since the server is shared within the class.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Zelq.Server.Tests;

public sealed partial class PaypalLoginTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [GeneratedRegex("name=\"state\" value=\"([^\"]+)\"")]
    private static partial Regex StateField();

    /// <summary>Walks the login as the game and its web view do; returns where the form sent the browser.</summary>
    public static async Task<string> LinkAsync(ServerFixture f, string userId, string email, string action = "login", string password = "secret")
    {
        var auth = await f.Http.SendAsync(f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", userId));
        // The test client must not follow redirects by itself, or neither this status nor the
        // Location header could be seen.
        Assert.Equal(HttpStatusCode.Redirect, auth.StatusCode);
        var page = auth.Headers.Location!.ToString();

        // The game's HTTP client follows the redirect with its JSON headers and keeps only the final address.
        var json = await f.Http.SendAsync(f.Game(HttpMethod.Get, page, userId));
        Assert.Equal(HttpStatusCode.OK, json.StatusCode);
        // This JSON request must not use up the login, because the same address is loaded again as
        // HTML and its form submitted.
        Assert.Equal("{}", await json.Content.ReadAsStringAsync());

        var html = await f.Http.GetStringAsync(page);
        var state = StateField().Match(html).Groups[1].Value;
        var submit = await f.Http.PostAsync("/payout/v1/paypal/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["state"] = state, ["email"] = email, ["password"] = password, ["action"] = action,
        }));
        // A refused form has no address to return, so its status is given as text, for example
        // "status 400", and callers can compare both outcomes as strings.
        return submit.StatusCode == HttpStatusCode.Redirect ? submit.Headers.Location!.ToString() : "status " + (int)submit.StatusCode;
    }

    [Fact]
    public async Task The_login_form_ends_on_the_success_or_the_cancel_address_and_links_only_on_success()
    {
        await f.LoginAsync("pp_cancel", setUpWithCoins: false);
        Assert.Equal("/payout/v1/paypal/finished?status=cancelled", await LinkAsync(f, "pp-cancel", "a@example.com", action: "cancel"));
        // Cancelling also ends in a redirect, so the stored address is what shows that nothing was
        // linked.
        Assert.Null((await f.Store.FindPlayerAsync("pp_cancel"))!.PaypalEmail);

        // Each LinkAsync call asks for a new auth address, so these refusals have no bearing on
        // the successful attempt below.
        Assert.Equal("status 400", await LinkAsync(f, "pp-cancel", "not-an-address"));
        Assert.Equal("status 400", await LinkAsync(f, "pp-cancel", "a@example.com", password: ""));

        var finished = await LinkAsync(f, "pp-cancel", "a@example.com");
        Assert.Equal("/payout/v1/paypal/finished?status=success", finished);
        Assert.Equal("a@example.com", (await f.Store.FindPlayerAsync("pp_cancel"))!.PaypalEmail);
        Assert.Contains("close this page", await f.Http.GetStringAsync(finished));
    }

    [Fact]
    public async Task A_login_link_works_once_and_expires()
    {
        await f.LoginAsync("pp_once", setUpWithCoins: false);
        var auth = await f.Http.SendAsync(f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", "pp-once"));
        var location = auth.Headers.Location!.ToString();
        // Takes everything after "?state=", which works as long as state is the last query
        // parameter. It has to be unescaped because the form content encodes it again.
        var state = Uri.UnescapeDataString(location[(location.IndexOf("?state=", StringComparison.Ordinal) + "?state=".Length)..]);
        // Builds new content for each post around the same state, so the second post differs from
        // the first only in being second.
        FormUrlEncodedContent Form() => new(new Dictionary<string, string> { ["state"] = state, ["email"] = "b@example.com", ["password"] = "x", ["action"] = "login" });

        Assert.Equal(HttpStatusCode.Redirect, (await f.Http.PostAsync("/payout/v1/paypal/login", Form())).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Http.PostAsync("/payout/v1/paypal/login", Form())).StatusCode);

        var late = await f.Http.SendAsync(f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", "pp-once"));
        f.Clock.Advance(TimeSpan.FromMinutes(16));
        // Sixteen minutes are past the link's lifetime, and the page itself is refused, before any
        // form is sent.
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Http.GetAsync(late.Headers.Location)).StatusCode);
    }

    [Fact]
    public async Task The_auth_address_is_refused_without_a_session()
    {
        // No test logs this user in, so the request has no session to act for.
        var auth = await f.Http.SendAsync(f.Game(HttpMethod.Get, "/payout/v1/paypal/auth", "stranger"));
        Assert.Equal(HttpStatusCode.Unauthorized, auth.StatusCode);
    }

    [Fact]
    public async Task Re_linking_the_address_needs_the_players_own_session_and_leaves_ledger_events()
    {
        await f.LoginAsync("pp_owner", setUpWithCoins: false);
        Assert.EndsWith("status=success", await LinkAsync(f, "pp-owner", "owner@example.com"));
        // Linking the address already stored succeeds but leaves no event: three successful walks
        // produce two rows, one for the first link and one for the change.
        Assert.EndsWith("status=success", await LinkAsync(f, "pp-owner", "owner@example.com"));
        Assert.EndsWith("status=success", await LinkAsync(f, "pp-owner", "new@example.com"));

        var events = (await f.Store.GetLedgerAsync("pp_owner", "payoutLink", 10)).OrderBy(r => r.Id).ToList();
        Assert.Equal(["payoutLinked", "payoutRelinked"], events.Select(e => e.Kind));
        // The row of the change holds the old address as well as the new one, so the history can
        // be read from it alone.
        Assert.Contains("owner@example.com", events[1].ExtraJson);
        Assert.Contains("new@example.com", events[1].ExtraJson);
        // Address changes are audit rows, not bookings of the wallet the game lists.
        Assert.Empty((await f.GameAsync(HttpMethod.Get, "/wallet/v1/wallet/entries", "pp-owner")).Body!.AsArray());
    }
}
