/*
 * Runs the online manager inside a test host, with a scripted backend, network and login page.
 * Each test builds a Game, which puts these in place before adding the managers, and most then
 * call StartUp to step frames until the manager is initialized. The manager's operations are
 * routines that report through callbacks, so a test starts one, steps frames until it ends and
 * then reads what the callback stored. Backend.Json replaces single answers, and the recorded
 * requests show what was sent and in which order.
 */
using System.Net;
using Zelq.Engine.Platform;
using Zelq.Engine.Rendering;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Platform;
using static Zelq.Game.Online.OnlineManager;

namespace Zelq.Game.Tests.Online;

public class OnlineManagerTests
{
    /// <summary>
    /// The time the scripted backend is built with; it is UTC, and the start-up test expects the
    /// game's clock to land within two seconds of it.
    /// </summary>
    private static readonly DateTime ServerTime = new(2026, 12, 23, 12, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// One running game with its scripted surroundings. The backend and the web view factory are
    /// field initializers, so they exist before the constructor body connects them.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly FixedReachability Network;
        public readonly OnlineFixture F;
        public readonly ScriptedBackend Backend = new(ServerTime);
        public readonly ScriptedWebView.Factory WebViews = new();

        /// <summary>
        /// The parameter only decides the reachability reported at first; the online manager is
        /// added in both cases, and a test can bring the network up later through Network.Current.
        /// </summary>
        public Game(bool online = true)
        {
            Network = new FixedReachability(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
            F = new OnlineFixture(Network);
            // The backend's answers and the web view factory go in before the managers are added,
            // so whatever the managers send or open from their first frame on already meets the
            // scripted ones.
            F.Handler.Always(Backend.Answer);
            PlatformSdks.Current.WebViews = WebViews;
            GameManagers.Add(F.Host, save: new SaveManager(), online: true);
        }

        /// <summary>
        /// Looks up the static instance at each use, so it is valid only after the constructor has
        /// added the managers.
        /// </summary>
        public OnlineManager Online => OnlineManager.instance!;

        public void StartUp() => Assert.True(F.Test.StepUntil(() => Online.isInitialized, 30), "start-up did not finish");

        /// <summary>
        /// Evaluated anew at each enumeration, so a count taken later includes later requests; call
        /// ToList where a fixed snapshot is needed.
        /// </summary>
        public IEnumerable<string> Paths => F.Handler.Requests.Select(r => r.Uri.AbsolutePath);

        /// <summary>The answer of the last payout request, once it has called back.</summary>
        public RequestPayoutResult? PayoutResult;

        /// <summary>Runs a payout request until it ends or waits on an open login page.</summary>
        public RequestPayoutResult? Payout(int amount)
        {
            // Cleared first, so that a second payout in the same test cannot return the result of
            // the one before.
            PayoutResult = null;
            var routine = Online.StartRoutine(Online.RequestPayout(amount, r => PayoutResult = r, ""));
            // Stops at whichever comes first: the routine ending, or an open page that has been
            // given an address. In the second case the return value is null, and the test must
            // finish or close the page and step on. Disposed pages are left out, so an earlier
            // login does not end the wait.
            Assert.True(F.Test.StepUntil(() => routine.IsDone || WebViews.Made.Any(v => !v.Disposed && v.Loaded != null), 30));
            return PayoutResult;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Covers both halves of a late connection: offline there is no request, no client and no user
    /// id, and once the network is reported the whole start-up runs without a restart.
    /// </summary>
    [Fact]
    public void Starting_offline_requests_nothing_until_a_connection_is_reported_then_starts_up_fully()
    {
        using var game = new Game(online: false);
        game.F.Test.Step(30, 0.5);
        Assert.Empty(game.F.Handler.Requests);
        Assert.Null(game.Online.onlineSdk);
        Assert.Equal("", TrackingManager.instance!.userId);
        Assert.False(game.Online.isInitialized);

        game.Network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        game.StartUp();

        var paths = game.Paths.ToList();
        // The server time comes before everything else.
        Assert.Equal("/user/v1/time", paths[0]);
        // Profile, vault and wallet follow, but their order among themselves is left open, hence
        // the sorting. The hosted calls are filtered out because they may fall in between.
        Assert.Equal(["/user/v1/profile", "/wallet/v1/vault/balance", "/wallet/v1/wallet/balance"],
            paths.Skip(1).Where(p => !p.StartsWith("/hosted", StringComparison.Ordinal)).Take(3).Order());
        // Among the hosted calls the order is fixed: one login, then one function call.
        Assert.Equal(["/hosted/v1/client/login-custom-id", "/hosted/v1/client/execute-function"], paths.Where(p => p.StartsWith("/hosted", StringComparison.Ordinal)));
        var online = game.Online;
        Assert.True(online.HasState(OnlineState.LoggedIn) && online.HasState(OnlineState.ValidServerTime)
            && online.HasState(OnlineState.ValidProfile) && online.HasState(OnlineState.PaymentInitialized));
        Assert.False(online.HasState(OnlineState.None));
        Assert.Equal(20000, online.WalletAmount);
        Assert.Equal(0, online.VaultAmount);

        var tracking = TrackingManager.instance!;
        // Request 0 is the time read, so this proves that the tracking ids already exist when the
        // very first request goes out.
        Assert.Equal(tracking.userId, game.F.Handler.Requests[0].Headers["X-User-Id"]);
        Assert.Equal(tracking.advertisingId, game.F.Handler.Requests[0].Headers["X-Advertiser-Id"]);
        // The small allowance covers the game time that passes between the backend's answer and
        // this check.
        Assert.InRange((TimerUtility.CurrentTime - ServerTime).TotalSeconds, 0, 2);
        // Push messaging is not part of isInitialized, so it is waited for separately before its
        // token is read.
        Assert.True(game.F.Test.StepUntil(() => online.pushMessagingManager.isPushMessagingInitialized, 10));
        Assert.Matches("^[0-9a-f]{64}$", online.pushMessagingManager.Token);

        // Neither keys, tokens nor the session ticket reach the log.
        foreach (var secret in new[] { "s3cret-ticket", GameSettings.Current["Keys:GameApiKey"], GameSettings.Current["Keys:ClientToken"],
                     online.pushMessagingManager.Token! })
            Assert.DoesNotContain(game.F.Logs.Texts, line => line.Contains(secret));
    }

    [Fact]
    public void Pausing_clears_the_server_time_and_resuming_reads_it_again()
    {
        using var game = new Game();
        game.StartUp();
        // Counted after start-up, which has already read the time itself; the final check then
        // requires exactly one more read for the resume.
        int reads = game.Paths.Count(p => p == "/user/v1/time");
        game.F.Host.SetPaused(true);
        Assert.False(game.Online.IsCurrentTimeValid());
        game.F.Host.SetPaused(false);
        Assert.True(game.F.Test.StepUntil(() => game.Online.IsCurrentTimeValid(), 10));
        Assert.Equal(reads + 1, game.Paths.Count(p => p == "/user/v1/time"));
    }

    /// <summary>
    /// Without a connection each operation must still call back, with its own value for failure: a
    /// result code, false, null or -1. The list keeps the order of the calls, and three frames are
    /// enough because nothing waits for the network.
    /// </summary>
    [Fact]
    public void Wrapped_operations_before_start_up_report_nothing_without_sending()
    {
        using var game = new Game(online: false);
        var online = game.Online;
        var seen = new List<string>();
        online.StartRoutine(online.RequestPayout(10000, r => seen.Add($"payout {r}"), ""));
        online.StartRoutine(online.TransferToWallet(5, ok => seen.Add($"transfer {ok}")));
        online.StartRoutine(online.PostAdImpression("s-1", ok => seen.Add($"impression {ok}")));
        online.StartRoutine(online.RetrievePayoutsStatus(l => seen.Add($"status {l is null}")));
        online.StartRoutine(online.RetrievePayoutOptions(l => seen.Add($"options {l is null}")));
        online.StartRoutine(online.RetrieveDynamicPayoutOptions(o => seen.Add($"dynamic {o is null}")));
        // The failure value is -1, so a caller can tell an unknown balance from an empty one.
        online.StartRoutine(online.GetVirtualCurrency("CO", c => seen.Add($"coins {c}")));
        game.F.Test.Frames(3);
        Assert.Equal(["payout OnlineNotInitialized", "transfer False", "impression False", "status True", "options True", "dynamic True", "coins -1"], seen);
        Assert.Empty(game.F.Handler.Requests);
    }

    /// <summary>
    /// The result "none" stands for a callback that never came: when the login address cannot be
    /// fetched, the routine ends without reporting. In the refused case a body is expected although
    /// the payout fails, because the request was sent.
    /// </summary>
    public static TheoryData<string, string, string> Payouts => new()
    {
        // scenario, expected result, expected payout body ("" = no payout request)
        { "login succeeds", "PayoutSuccessfull", "{\"option\":{\"type\":\"paypalDynamic\",\"id\":7},\"amount\":15000}" },
        { "login cancelled", "PaypalLoginFailed", "" },
        { "player closes", "PaypalLoginFailed", "" },
        { "payout refused", "RequestPayoutFailed", "{\"option\":{\"type\":\"paypalDynamic\",\"id\":7},\"amount\":15000}" },
        { "wallet too small", "RequestPayoutFailed", "" },
        { "no dynamic option", "RequestPayoutFailed", "" },
        { "no login page", "none", "" },
    };

    [Theory, MemberData(nameof(Payouts))]
    public void A_payout_request_goes_through_the_login_page_and_reports_its_outcome(string scenario, string expected, string payoutBody)
    {
        using var game = new Game();
        // These answers are set before StartUp, since start-up already reads the wallet balance. A
        // wallet of 900 is below both the 1000 units of the only option and the 15000 requested,
        // so the request fails before any login.
        if (scenario == "wallet too small") game.Backend.Json("/wallet/v1/wallet/balance", "{\"amount\":900}")
            .Json("/payout/v1/options", "[{\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"paypalDynamic\",\"id\":7},\"units\":1000}]}]");
        // The PayPal group exists but holds only another type of option, so the search for the
        // dynamic one comes back empty.
        if (scenario == "no dynamic option") game.Backend.Json("/payout/v1/options", "[{\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"giftcard\",\"id\":8},\"units\":1}]}]");
        if (scenario == "payout refused") game.Backend.Json("/payout/v1/request/dynamic", "{\"err\":\"limit\",\"code\":409}", HttpStatusCode.Conflict);
        if (scenario == "no login page") game.Backend.Json("/payout/v1/paypal/auth", "{\"err\":\"down\",\"code\":404}", HttpStatusCode.NotFound);
        game.StartUp();

        game.Payout(15000);
        // Null for the scenarios that stop before a page opens; SingleOrDefault also throws if
        // more than one page was made.
        var view = game.WebViews.Made.SingleOrDefault();
        if (view is not null)
        {
            Assert.Equal("http://backend.test/payout/v1/paypal/auth", view.Loaded);
            Assert.True(view.Shown);
            Assert.Equal(new RectF(0, 0, 1080, 1920), view.Frame);
            // While the page is open there must be no result yet; the outcome depends on how the
            // page ends.
            Assert.Null(game.PayoutResult);
            switch (scenario)
            {
                case "login cancelled": view.Finish("http://backend.test/paypal/finished?status=cancelled"); break;
                case "player closes": view.PlayerCloses(); break;
                default:
                    view.Finish("http://backend.test/paypal/login"); // other pages change nothing
                    game.F.Test.Frames(3);
                    Assert.Null(game.PayoutResult);
                    view.Finish("http://backend.test/paypal/finished?status=success");
                    break;
            }
            Assert.True(game.F.Test.StepUntil(() => game.PayoutResult is not null, 10));
            // The page must be disposed however it ended: success, cancellation or closing by the
            // player.
            Assert.True(view.Disposed);
        }
        Assert.Equal(expected, game.PayoutResult?.ToString() ?? "none");
        // Besides finding the body, this fails if the payout was sent twice, so the refused one
        // must not be retried.
        var payout = game.F.Handler.Requests.SingleOrDefault(r => r.Uri.AbsolutePath == "/payout/v1/request/dynamic");
        Assert.Equal(payoutBody, payout?.Body ?? "");
        // The saved flag follows the login and not the payout: a payout refused after a successful
        // login leaves it set, while a cancelled or closed page does not set it.
        Assert.Equal(expected == "PayoutSuccessfull" || scenario == "payout refused", SaveManager.instance!.saveObject!.IsPaypalAuth);
        // The address is requested once even when it is answered with 404, so that answer is not
        // retried. The two scenarios that fail on the wallet or the option never get as far as
        // asking.
        Assert.Equal(scenario is "wallet too small" or "no dynamic option" ? 0 : 1, game.Paths.Count(p => p == "/payout/v1/paypal/auth"));
    }

    [Fact]
    public void A_second_payout_in_the_same_run_skips_the_login_page()
    {
        using var game = new Game();
        game.StartUp();
        game.Payout(10000);
        // Index 0 is sure to exist, because Payout returned only once the page had loaded.
        game.WebViews.Made[0].Finish("http://backend.test/finished?status=success");
        Assert.True(game.F.Test.StepUntil(() => game.PayoutResult is not null));
        // Payout returns the result directly this time, which is possible only when no page is
        // left to wait for.
        Assert.Equal(RequestPayoutResult.PayoutSuccessfull, game.Payout(10000));
        Assert.Single(game.WebViews.Made);
        Assert.Equal(1, game.Paths.Count(p => p == "/payout/v1/paypal/auth"));
        Assert.Equal(2, game.Paths.Count(p => p == "/payout/v1/request/dynamic"));
    }

    [Fact]
    public void Payout_statuses_keep_the_paypal_bookings_and_an_empty_log_gives_an_empty_list()
    {
        using var game = new Game();
        game.StartUp();
        var online = game.Online;
        List<WalletLog.Entry>? entries = null;
        var routine = online.StartRoutine(online.RetrievePayoutsStatus(l => entries = l));
        Assert.True(game.F.Test.StepUntil(() => routine.IsDone));
        // An empty log must give an empty list and not null, since null is what the operation
        // reports when the manager is not initialized.
        Assert.NotNull(entries);
        Assert.Empty(entries);

        // Of the four types two are kept: the exact name and the one that contains it between
        // other parts. The upper-case one is dropped, so this filter minds letter case, unlike the
        // search for the dynamic option.
        game.Backend.Json("/wallet/v1/wallet/entries", "[{\"type\":\"paypalDynamic\"},{\"type\":\"adReward\"},{\"type\":\"PAYPALDYNAMIC\"},{\"type\":\"payout.paypalDynamic.eur\"}]");
        routine = online.StartRoutine(online.RetrievePayoutsStatus(l => entries = l));
        Assert.True(game.F.Test.StepUntil(() => routine.IsDone));
        Assert.Equal(["paypalDynamic", "payout.paypalDynamic.eur"], entries!.Select(e => e.type));
    }

    [Fact]
    public void The_dynamic_option_is_found_in_any_letter_case()
    {
        using var game = new Game();
        // Option 1 has a matching type but sits in the wrong group, and option 2 sits in the right
        // group with the wrong type. Only option 3 fits on both counts, with group name and type
        // in capitals.
        game.Backend.Json("/payout/v1/options",
            "[{\"name\":\"Gift cards\",\"options\":[{\"id\":{\"type\":\"paypaldynamic\",\"id\":1}}]},{\"name\":\"PAYPAL\",\"options\":[{\"id\":{\"type\":\"paypalFixed\",\"id\":2}},{\"id\":{\"type\":\"PAYPALDYNAMIC\",\"id\":3}}]}]");
        game.StartUp();
        var online = game.Online;
        PayoutOption? option = null;
        var routine = online.StartRoutine(online.RetrieveDynamicPayoutOptions(o => option = o));
        Assert.True(game.F.Test.StepUntil(() => routine.IsDone));
        Assert.Equal(3, option!.id!.id);
    }

    [Fact]
    public void A_refused_hosted_login_reports_the_service_code_and_message()
    {
        using var game = new Game();
        game.StartUp();
        // Replaced after StartUp, which needs its own login to succeed; the routine below then
        // logs in again and meets the refusal.
        game.Backend.Json("/hosted/v1/client/login-custom-id", "{\"error\":\"InvalidTitle\",\"errorCode\":1004,\"errorMessage\":\"No such title.\"}",
            HttpStatusCode.BadRequest);
        StatusResponse? status = null;
        var routine = game.Online.StartRoutine(game.Online.PerformHostedLogin(s => status = s));
        Assert.True(game.F.Test.StepUntil(() => routine.IsDone));
        // The service's errorCode of 1004 is reported, not the HTTP status 400 that carried it.
        Assert.Equal(1004, status!.code);
        Assert.EndsWith("No such title.", status.message);
    }
}
