/*
 * Plays a browser against the offer page: ask for a link with a session, load the page, read its
 * forms with a regular expression and post one back. Coins are then read from the server to see
 * what was credited. Two tests share the fixture's server and clock and keep apart by using
 * different players, while the daily limit test starts a server of its own. Logins use names with
 * an underscore, and the game's requests name the same players with a hyphen.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;

namespace Zelq.Server.Tests;

/// <summary>The offer page the game shows in its web view: reached through a session's link, crediting that player only.</summary>
public sealed partial class OfferwallPageTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The groups are read by position: action, token, offer id, transaction. Only whitespace may
    /// stand between the tags, so a change of attribute order or a new field in the page's markup
    /// leaves the form unmatched.
    /// </summary>
    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+)\">\\s*<input type=\"hidden\" name=\"token\" value=\"([^\"]+)\">\\s*<input type=\"hidden\" name=\"offerId\" value=\"([^\"]+)\">\\s*<input type=\"hidden\" name=\"transaction\" value=\"([^\"]+)\">")]
    private static partial Regex OfferForm();

    private sealed record Form(string Action, string Token, string OfferId, string Transaction);

    /// <summary>
    /// Keyed by offer id, so a page with two forms for one offer throws here. A page without
    /// matching forms gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, Form> Forms(string html) =>
        OfferForm().Matches(html).Select(m => new Form(m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value)).ToDictionary(x => x.OfferId);

    private static async Task<string> LinkAsync(HttpClient http, ServerFixture f, string user)
    {
        var (response, body) = await f.SendAsync(f.Game(HttpMethod.Post, "/offerwall/v1/link", user, "{}"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return body!["url"]!.GetValue<string>();
    }

    /// <summary>
    /// Sends the form's own transaction, so posting the same Form twice repeats one transaction. A
    /// token passed in replaces only the form's token.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(HttpClient http, Form form, string? token = null) =>
        http.PostAsync(form.Action, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token ?? form.Token, ["offerId"] = form.OfferId, ["transaction"] = form.Transaction, ["complete"] = form.OfferId,
        }));

    [Fact]
    public async Task An_offer_completed_on_the_page_credits_the_links_player_once_per_form_and_a_single_offer_once()
    {
        var ticket = await f.LoginAsync("page_fan", setUpWithCoins: false);
        var url = await LinkAsync(f.Http, f, "page-fan");
        Assert.StartsWith("/offerwall/v1/page?token=", url);
        var forms = Forms(await f.Http.GetStringAsync(url));
        // Sorted before comparing, so the order of offers on the page does not matter.
        Assert.Equal(["daily-check-in", "newsletter", "puzzle-level-10", "welcome-survey"], forms.Keys.Order());

        var done = await Submit(f.Http, forms["welcome-survey"]);
        Assert.Contains("500 coins are yours", await done.Content.ReadAsStringAsync());
        await Submit(f.Http, forms["welcome-survey"]);                 // the same form sent twice
        Assert.Equal(500, await f.CoinsAsync(ticket));
        var after = await (await f.Http.GetAsync(url)).Content.ReadAsStringAsync();
        // The same link still opens the page, but a single offer that has been completed is no
        // longer on it.
        Assert.DoesNotContain("welcome-survey", Forms(after).Keys);

        // A made-up token credits nobody.
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(f.Http, forms["newsletter"], token: "made-up")).StatusCode);
        Assert.Equal(500, await f.CoinsAsync(ticket));
    }

    [Fact]
    public async Task A_link_needs_a_session_and_expires()
    {
        await f.LoginAsync("page_late", setUpWithCoins: false);
        var noSession = f.Game(HttpMethod.Post, "/offerwall/v1/link", null, "{}");
        // The request names the player but carries no session, and the name alone must not be
        // enough.
        noSession.Headers.Add("X-User-Id", "page-late");
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Http.SendAsync(noSession)).StatusCode);

        var url = await LinkAsync(f.Http, f, "page-late");
        // The form is read while the link still works, so that after 31 minutes the post is
        // refused for its old token, just as loading the page is.
        var form = Forms(await f.Http.GetStringAsync(url))["newsletter"];
        f.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(f.Http, form)).StatusCode);
        Assert.Equal(0, (await f.Store.FindPlayerAsync("page_late"))!.Coins);
    }

    [Fact]
    public async Task A_repeatable_offer_pays_up_to_the_daily_limit_then_again_the_next_day()
    {
        // A separate clock, database file and server let the limit be set to 2 and half a day pass
        // without touching the fixture's players.
        var clock = new FakeTimeProvider(ServerFixture.Start);
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(Path.GetDirectoryName(f.DatabasePath)!, "offer-limit.db"),
            ScheduleProfile = "fast", TimeProvider = clock, RunScheduler = false,
            Settings = new Dictionary<string, string?> { ["Offerwall:MaxRepeatsPerDay"] = "2" },
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var login = await http.PostAsync("/hosted/v1/client/login-custom-id", ServerFixture.Json(ServerFixture.LoginBody("repeat_fan")));
        var ticket = System.Text.Json.Nodes.JsonNode.Parse(await login.Content.ReadAsStringAsync())!["sessionTicket"]!.GetValue<string>();
        // The fixture only builds the request here. The client sends it to this test's server,
        // with the ticket that server issued.
        async Task<string> Link()
        {
            var request = f.Game(HttpMethod.Post, "/offerwall/v1/link", null, "{}");
            request.Headers.Add("X-Authorization", ticket);
            return System.Text.Json.Nodes.JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!["url"]!.GetValue<string>();
        }
        var url = await Link();

        // Loads the page anew each time to get a fresh form, because a form sent again would not
        // pay twice. It reads the variable url when called, so a link assigned later is used from
        // then on.
        async Task<string> CheckIn() => await (await Submit(http, Forms(await http.GetStringAsync(url))["daily-check-in"])).Content.ReadAsStringAsync();
        await CheckIn();
        await CheckIn();
        // Two check-ins paid 250 each, which makes the 500 below. The third is refused although
        // the page still offers the form.
        Assert.Contains("as often as today allows", await CheckIn());
        Assert.Equal(500, (await server.Store.FindPlayerAsync("repeat_fan"))!.Coins);

        // The server-to-server notice is held to the same limit.
        var notice = new HttpRequestMessage(HttpMethod.Post, "/offerwall/v1/complete") { Content = ServerFixture.Json(new { userId = "repeat-fan", offerId = "daily-check-in", transactionId = "s2s-1" }) };
        notice.Headers.Add("X-Offerwall-Key", ServerFixture.OfferwallKey);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.SendAsync(notice)).StatusCode);

        clock.Advance(TimeSpan.FromHours(12));
        // The old link ran out during the 12 hours, so a new one is needed before checking in,
        // while the session ticket still serves. The third payment brings 500 to 750.
        url = await Link();
        Assert.Contains("250 coins are yours", await CheckIn());
        Assert.Equal(750, (await server.Store.FindPlayerAsync("repeat_fan"))!.Coins);
    }
}
