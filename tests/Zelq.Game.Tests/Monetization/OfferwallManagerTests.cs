/*
 * Drives an OfferwallManager inside a MonetizationGame through its initialization states, with the
 * link endpoint, the web view and the attribution answer under the test's control. Each test
 * builds the nested Game, chooses how the link path answers, starts the game and steps simulated
 * time, then checks initState together with the number of link requests made. A test can change
 * the answer midway, or hold a request open with a TaskCompletionSource and release it later.
 * Request counts run from the start of the game, so the expected numbers are cumulative.
 */
using System.Net;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Monetization;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Offerwall;
using Zelq.Game.Tests.Online;
using Zelq.Game.Ui;
using static Zelq.Game.Monetization.OfferwallManager;

namespace Zelq.Game.Tests.Monetization;

public class OfferwallManagerTests
{
    /// <summary>
    /// Compared with AbsolutePath, which leaves out any query string.
    /// </summary>
    private const string OffersPath = "/offerwall/v1/link";
    /// <summary>
    /// The url is relative; the opening test expects it to be loaded with OnlineFixture.BaseUrl in
    /// front.
    /// </summary>
    private const string Link = """{"url":"/offerwall/v1/page?token=t-1","expiresAt":"2026-12-23T12:30:00Z"}""";

    /// <summary>A started game whose offerwall link answers through <see cref="OffersAnswer"/>.</summary>
    private sealed class Game : IDisposable
    {
        public readonly MonetizationGame G;
        /// <summary>
        /// Looked up at each request rather than captured once, so a replacement applies from the
        /// next request on, while a task already handed out stays as it is.
        /// </summary>
        public Func<HttpRequestMessage, Task<HttpResponseMessage>> OffersAnswer = _ => Task.FromResult(ScriptedHandler.Answer(HttpStatusCode.OK, Link));
        public readonly ScriptedWebView.Factory WebViews = new();

        public Game(bool attributionAnswers = true)
        {
            G = new MonetizationGame(attributionAnswers: attributionAnswers);
            // Only the link path is taken over; other requests still reach the scripted backend,
            // so the rest of the game gets its usual answers.
            G.F.Handler.Always(r => r.RequestUri!.AbsolutePath == OffersPath ? OffersAnswer(r) : G.Backend.Answer(r));
            PlatformSdks.Current.WebViews = WebViews;
            G.Add<OfferwallManager>();
        }

        public OfferwallManager Manager => OfferwallManager.instance!;
        public DesktopOfferwall Wall => (DesktopOfferwall)PlatformSdks.Current.Offerwall;
        public int OfferRequests => G.Paths.Count(p => p == OffersPath);

        // A refusal, not a server error: those the session layer itself retries for minutes.
        public void Failing(HttpStatusCode status = HttpStatusCode.NotFound) =>
            OffersAnswer = _ => Task.FromResult(ScriptedHandler.Answer(status, "{}"));

        public void Answering() => OffersAnswer = _ => Task.FromResult(ScriptedHandler.Answer(HttpStatusCode.OK, Link));

        /// <summary>
        /// The message is built after the stepping has ended, so it names the state the manager was
        /// left in.
        /// </summary>
        public void Until(InitState state, double seconds = 60) =>
            Assert.True(G.Test.StepUntil(() => Manager.initState == state, seconds), $"the offerwall did not reach {state}; it is {Manager.initState}");

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_failed_start_is_retried_every_30_seconds_until_it_succeeds()
    {
        using var game = new Game();
        game.Failing();
        game.G.StartUp();
        game.Until(InitState.FailedInit);
        Assert.Equal(1, game.OfferRequests);
        Assert.False(game.Manager.RequestOfferwall());

        // 29 seconds stop short of the 30-second retry, so the count stays at one; the next 1.5
        // seconds bring the wait to 30.5 and past it.
        game.G.Test.Step(29, 0.5);
        Assert.Equal((1, InitState.FailedInit), (game.OfferRequests, game.Manager.initState));
        game.G.Test.Step(1.5, 0.5);
        Assert.Equal(2, game.OfferRequests);
        // The second request has gone out, but its refusal may still be on the way, hence up to
        // one more second.
        game.Until(InitState.FailedInit, 1);

        game.G.Test.Step(30.5, 0.5);
        Assert.Equal((3, InitState.FailedInit), (game.OfferRequests, game.Manager.initState));

        game.Answering();
        game.G.Test.Step(30.5, 0.5);
        game.Until(InitState.Initialized, 1);
        Assert.Equal(4, game.OfferRequests);
        // Two minutes would hold four more retry periods, so an unchanged count shows that success
        // ends the retries.
        game.G.Test.Step(120, 1);
        Assert.Equal(4, game.OfferRequests);

        // Every start asked for the link with the player's session; the game holds no offerwall key to send.
        Assert.All(game.G.F.Handler.Requests.Where(r => r.Uri.AbsolutePath == OffersPath), r => Assert.Equal("s3cret-ticket", r.Headers["X-Authorization"]));
        Assert.DoesNotContain(game.G.F.Handler.Requests, r => r.Headers.ContainsKey("X-Offerwall-Key"));
        Assert.Equal("", GameSettings.Current["Keys:OfferwallAppHash"]);
        // Starting, whether it fails or succeeds, tracks no offerwall event; those come with the
        // opening of the wall.
        Assert.DoesNotContain(game.G.Attribution.Sent, e => e.StartsWith("offerwall", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_stops_the_retries_and_the_return_to_the_foreground_starts_afresh()
    {
        using var game = new Game();
        // A 401 ends in FailedInit just as the default 404 does.
        game.Failing(HttpStatusCode.Unauthorized);
        game.G.StartUp();
        game.Until(InitState.FailedInit);
        game.G.Host.SetPaused(true);
        Assert.Equal(InitState.NotInitialized, game.Manager.initState);
        // Without the pause, 120 seconds would have brought about four retries.
        game.G.Test.Step(120, 1);
        Assert.Equal(1, game.OfferRequests);

        game.Answering();
        game.G.Host.SetPaused(false);
        // The limit of two seconds is far below the 30-second retry period, so this start must
        // come from the resume itself.
        game.Until(InitState.Initialized, 2);
        Assert.Equal(2, game.OfferRequests);

        // Every return to the foreground initializes again, even after a success.
        game.G.Host.SetPaused(true);
        // Pausing drops even a finished initialization, so the wall cannot be shown until the
        // start after the resume has succeeded.
        Assert.Equal(InitState.NotInitialized, game.Manager.initState);
        Assert.False(game.Manager.CanShowOfferwall());
        game.G.Host.SetPaused(false);
        game.Until(InitState.Initialized, 2);
        Assert.Equal(3, game.OfferRequests);
    }

    [Fact]
    public void A_pause_during_a_start_in_progress_lets_that_start_finish()
    {
        using var game = new Game();
        // Left incomplete until Release, which keeps the start at InitInProgress for as long as
        // the test needs.
        var held = new TaskCompletionSource<HttpResponseMessage>();
        game.OffersAnswer = _ => held.Task;
        game.G.StartUp();
        game.Until(InitState.InitInProgress);
        game.G.Host.SetPaused(true);
        game.G.Host.SetPaused(false);
        // Unlike a finished or failed start, one in progress is not reset by the pause. A second
        // start on resume would show up in these frames as a second request.
        game.G.Test.Frames(5);
        Assert.Equal((InitState.InitInProgress, 1), (game.Manager.initState, game.OfferRequests));
        ScriptedHandler.Release(held, HttpStatusCode.OK, Link);
        game.Until(InitState.Initialized, 5);
        Assert.Equal(1, game.OfferRequests);
    }

    [Fact]
    public void Without_a_user_id_from_attribution_the_offerwall_never_starts()
    {
        using var game = new Game(attributionAnswers: false);
        // 90 seconds span three retry periods. The state stays NotInitialized rather than
        // FailedInit, so no attempt was made and there is nothing to retry.
        game.G.Test.Step(90, 0.5);
        Assert.Equal(InitState.NotInitialized, game.Manager.initState);
        Assert.Equal(0, game.OfferRequests);
        Assert.False(game.Manager.CanShowOfferwall());
        Assert.False(game.Manager.RequestOfferwall());
    }

    [Fact]
    public void A_tap_while_the_service_is_starting_opens_the_wall_once_it_is_up()
    {
        using var game = new Game();
        var held = new TaskCompletionSource<HttpResponseMessage>();
        game.OffersAnswer = _ => held.Task;
        game.G.StartUp();
        game.Until(InitState.InitInProgress);

        // True means the tap was accepted, not that the wall is visible. In FailedInit and
        // NotInitialized the same call returns false.
        Assert.True(game.Manager.RequestOfferwall());
        Assert.Null(game.Wall.Showing);
        // Must come before the release: the opening asks for a link of its own and would otherwise
        // be handed the held task, with its already used response, a second time.
        game.Answering(); // for the opening's own link
        ScriptedHandler.Release(held, HttpStatusCode.OK, Link);
        Assert.True(game.G.Test.StepUntil(() => game.Wall.Showing is ScriptedWebView { Shown: true }, 10));
        Assert.Equal(InitState.Initialized, game.Manager.initState);
    }

    [Fact]
    public void The_attribution_fills_the_parameters_and_opening_the_wall_is_tracked()
    {
        using var game = new Game();
        game.G.StartUp();
        game.Until(InitState.Initialized);
        var p = game.Manager.offerwallParams;
        Assert.Equal(("Organic", "search", "com.example.partner", "src-42", "zelq-games"),
            (p.UaNetwork, p.UaChannel, p.UaSubPublisherCleartext, p.UaSubPublisherEncrypted, p.Placement));
        // The screens reach the manager through the running managers.
        Assert.Same(game.Manager, game.G.Host.Singletons.All.OfType<IOfferwall>().Single());

        Assert.True(game.Manager.CanShowOfferwall());
        Assert.True(game.Manager.RequestOfferwall());
        // The provider's page opens in the web view, at a fresh link of this player's.
        Assert.True(game.G.Test.StepUntil(() => game.Wall.Showing is ScriptedWebView { Shown: true }, 10));
        Assert.Equal(OnlineFixture.BaseUrl + "/offerwall/v1/page?token=t-1", ((ScriptedWebView)game.Wall.Showing!).Loaded);
        Assert.Equal(2, game.OfferRequests); // the start's check, then the opening's own link
        Assert.Equal(["offerwall_show PlombaOpen", "progression_level_start", "AdOfferwallShowEvent"],
            game.G.Attribution.Sent.Where(e => e.Contains("ffer") || e.StartsWith("progression", StringComparison.Ordinal)));
        // The refused request also tracks nothing, which is why the show event is still there
        // exactly once below.
        Assert.False(game.Manager.RequestOfferwall()); // one wall at a time
        Assert.Single(game.G.Attribution.Sent, e => e == "AdOfferwallShowEvent");

        // The teaser goes to the wall as a user event, with the placement name as its value.
        game.Manager.SendTeaserEvent();
        Assert.Equal([(teaserShownEvent, "zelq-games")], game.Wall.UserEvents);

        var view = (ScriptedWebView)game.Wall.Showing!;
        // Closing by the player clears Showing and disposes the view, and the manager can show a
        // wall again without a new initialization.
        view.PlayerCloses();
        Assert.Null(game.Wall.Showing);
        Assert.True(view.Disposed);
        Assert.True(game.Manager.CanShowOfferwall());
    }

}
