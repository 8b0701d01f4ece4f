/*
 * Drives the ads manager inside a started game and checks which ad requests it accepts, what it
 * sends to the ad service and when it runs the caller's callbacks. Tests that need exact notices
 * pass a ScriptedAds and play the service's part through Send; the others use the desktop service,
 * where a video has to be stepped through and closed. A rewarded video depends on the backend too:
 * it shows after the session request is answered, and its reward waits for the impression report,
 * so tests step the game until an effect appears. The ticket sequence is kept in the player's
 * profile as an index and a count.
 */
using Zelq.Game.Economy;
using Zelq.Game.Monetization;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Ads;
using static Zelq.Game.Monetization.AdsManager;

namespace Zelq.Game.Tests.Monetization;

public class AdsManagerTests
{
    /// <summary>A started game with the ads manager listening to <paramref name="ads"/> (the desktop stand-in when null).</summary>
    private static (MonetizationGame Game, AdsManager Ads) Started(IAdMediationSdk? ads = null)
    {
        // The manager is added before start-up and is ready only once its callbacks are registered
        // with the ad service. Stepping until then matters: a request made earlier is refused, and
        // notices sent by a test would find nobody listening.
        var game = new MonetizationGame(ads: ads);
        var manager = game.Add<AdsManager>();
        game.StartUp();
        Assert.True(game.Test.StepUntil(() => manager.callbacksRegistered, 5));
        return (game, manager);
    }

    /// <summary>
    /// The cast holds only in a game started without its own ads argument; with a ScriptedAds it
    /// would throw. It is looked up again at each use, so it follows the platform services that are
    /// current at that moment.
    /// </summary>
    private static DesktopAdMediation Desktop => (DesktopAdMediation)PlatformSdks.Current.AdMediation;

    /// <summary>
    /// Plays ten ticket purchases through the whole flow, with the choice, the video and the
    /// counting in the order the ticket flow needs: ask whether an ad is due, watch it, then count
    /// the purchase.
    /// </summary>
    [Fact]
    public void Worked_example_two_tickets_then_an_ad_then_three_and_the_last_element_repeats()
    {
        var (game, ads) = Started();
        using var _ = game;
        game.UseAdSequence(2, 3);
        var presses = new List<string>();
        for (int press = 1; press <= 10; press++)
        {
            bool pickerOpened = false;
            string kind = "buy";
            if (ads.ShouldWatchAdToBuyTicket())
            {
                kind = "ad";
                Assert.True(ads.WatchAdToBuyTicket(() => pickerOpened = true));
                // WatchAdToBuyTicket only accepts the request. The video appears some frames
                // later, when the backend has answered, so Showing is still null right after the
                // call.
                Assert.True(game.Test.StepUntil(() => Desktop.Showing != null, 5));
                game.Test.Step(DesktopAdMediation.RewardedSeconds + 0.1);
                Assert.True(Desktop.Showing!.Close());
                Assert.True(game.Test.StepUntil(() => pickerOpened, 5), $"press {press}: the picker did not open after the ad");
                Assert.Equal(0, game.Profile.ticketsAds); // the ad opened a new round of the sequence
            }
            else
            {
                pickerOpened = true;
            }
            // The ticket bought after an ad counts as well. That is why a round opened by an ad
            // reads 1:1 and not 1:0 in the list below.
            ads.CountTicketPurchase();
            presses.Add($"{kind} {game.Profile.adsSequenceIndex}:{game.Profile.ticketsAds}");
        }
        // Each entry is the kind of press, then index:count after it. With the sequence 2, 3 the
        // third press finds the count at 2, so an ad moves the index to 1 and clears the count,
        // and the purchase makes it 1. The sixth finds 3 at the last element: the index stays at 1
        // and only the count starts over, and the same happens at the ninth.
        Assert.Equal(["buy 0:1", "buy 0:2", "ad 1:1", "buy 1:2", "buy 1:3", "ad 1:1", "buy 1:2", "buy 1:3", "ad 1:1", "buy 1:2"], presses);

        // Each paid-out video was reported once, and tracked as clicked, shown and finished after about its length.
        Assert.Equal(3, game.Paths.Count(p => p == "/reward/v1/impression"));
        // The ads came at presses 3, 6 and 9, so each kind of event must appear three times; a
        // higher number would mean that a video was tracked twice.
        Assert.Equal(3, game.Attribution.Sent.Count(e => e == "rewarded_ad_click buy_ticket"));
        Assert.Equal(3, game.Attribution.Sent.Count(e => e == "rewarded_ad_show buy_ticket"));
        Assert.Equal(3, game.Attribution.Sent.Count(e => e == "rewarded_ad_close buy_ticket"));
        Assert.Equal(3, game.Attribution.Sent.Count(e => e == "ad_impression DefaultRewardedVideo"));
    }

    /// <summary>
    /// An ad is due only when the count equals the element at the index. A watched ad clears the
    /// count when it has reached or passed that element, and moves the index on unless it is at the
    /// last one; below the element, or with no element at the index, it adds one to the count
    /// instead. So 5 against the single element 2 needs no ad, yet a watched ad brings it back to
    /// 0.
    /// </summary>
    [Theory]
    // sequence, index, count → ad needed; index and count after a watched ad
    [InlineData(new[] { 2, 3 }, 0, 2, true, 1, 0)]
    [InlineData(new[] { 2, 3 }, 0, 1, false, 0, 2)]   // (only reachable through the ticket flow when an ad is due)
    [InlineData(new[] { 2, 3 }, 1, 3, true, 1, 0)]    // the last element repeats
    [InlineData(new[] { 0, 3 }, 0, 0, true, 1, 0)]    // a sequence starting with 0: the very first ticket needs an ad
    [InlineData(new[] { 2 }, 0, 5, false, 0, 0)]      // a count above the element (the list was shortened): no ad until the reset
    [InlineData(new int[0], 0, 0, false, 0, 1)]       // no settings downloaded
    [InlineData(new[] { 2, 3 }, 4, 3, false, 4, 4)]   // a position beyond the end
    [InlineData(new[] { 2, 3 }, -1, 2, false, -1, 3)]
    public void The_rule_compares_the_count_with_the_current_element(int[] sequence, int index, int count, bool needsAd, int indexAfterAd, int countAfterAd)
    {
        var profile = new PlayerProfileSave { adsSequenceIndex = index, ticketsAds = count };
        Assert.Equal(needsAd, AdSequence.NeedsAd(sequence, profile));
        // Runs for the rows without a due ad too, because a video can be counted at such a
        // position and must leave the index where it is, even when that lies outside the sequence.
        AdSequence.CountWatchedAd(sequence, profile);
        Assert.Equal((indexAfterAd, countAfterAd), (profile.adsSequenceIndex, profile.ticketsAds));
    }

    /// <summary>
    /// The sequence 0 makes the very first ticket need an ad, so the first answer can be false only
    /// because the save record is missing. The same question after start-up returns true, which
    /// shows that the setting was in force.
    /// </summary>
    [Fact]
    public void No_ad_is_asked_while_no_save_record_is_loaded()
    {
        using var game = new MonetizationGame();
        var ads = game.Add<AdsManager>();
        game.UseAdSequence(0);
        Assert.False(SaveManager.exists);
        Assert.False(ads.ShouldWatchAdToBuyTicket());
        game.StartUp();
        Assert.True(ads.ShouldWatchAdToBuyTicket());
    }

    /// <summary>
    /// Each row lists the service's notices in order, the callbacks expected to run in order, and
    /// whether an impression is reported. Closed and rewarded are tracked apart, so either may come
    /// first and a repeated one does nothing. A failed show runs the close callback alone and drops
    /// the reward, even if a reward notice follows.
    /// </summary>
    [Theory]
    [InlineData("rewarded,closed", "rewarded closed", true)]
    [InlineData("closed,rewarded", "closed rewarded", true)]       // a late reward still counts
    [InlineData("rewarded,rewarded,closed,closed", "rewarded closed", true)]
    [InlineData("failed", "closed", false)]                       // no reward, only the close callback
    [InlineData("failed,rewarded,closed", "closed", false)]        // a failed show forgets both callbacks
    public void The_callbacks_run_at_most_once_in_whichever_order_the_notices_come(string notices, string expected, bool reported)
    {
        var sdk = new ScriptedAds();
        var (game, ads) = Started(sdk);
        using var _ = game;
        var ran = new List<string>();
        Assert.True(ads.RequestRewardedAd(() => ran.Add("closed"), () => ran.Add("rewarded")));
        // The video shows once the backend has opened its ad session.
        Assert.True(game.Test.StepUntil(() => sdk.Calls.Contains("show DefaultRewardedVideo"), 5));
        // The placement must be set before the show, so that the video is tracked under it. The
        // filter leaves out the interstitial that is loaded at start-up.
        Assert.Equal(["placement DefaultRewardedVideo", "show DefaultRewardedVideo"], sdk.Calls.Where(c => c.Contains("Rewarded")));
        Assert.Equal(RewardedAds.PlayState.WillPlay, ads.rewardedAds.playState);
        sdk.Send("opened");
        Assert.Equal(RewardedAds.PlayState.Playing, ads.rewardedAds.playState);
        foreach (var notice in notices.Split(','))
        {
            sdk.Send(notice);
            game.Test.Frames(3); // the reward waits for the impression report
        }
        // The wait ends as soon as the expected number of callbacks has run. The extra frames then
        // give a surplus one time to arrive, which the exact comparison would catch.
        Assert.True(game.Test.StepUntil(() => ran.Count == expected.Split(' ').Length, 5));
        game.Test.Frames(3);
        Assert.Equal(expected.Split(' '), ran);
        Assert.Equal(RewardedAds.PlayState.NotPlaying, ads.rewardedAds.playState);
        Assert.Equal(reported ? 1 : 0, game.Paths.Count(p => p == "/reward/v1/impression"));
    }

    /// <summary>
    /// The backend refuses the session with a 429. The player still gets the video and both
    /// callbacks, but with no session there is nothing to claim an impression for, and the session
    /// is asked for only once.
    /// </summary>
    [Fact]
    public void Without_an_ad_session_the_video_still_plays_and_rewards_the_flow_but_claims_nothing()
    {
        var sdk = new ScriptedAds();
        var (game, ads) = Started(sdk);
        using var _ = game;
        game.Backend.Json("/reward/v1/session/start", "{\"err\":\"Too Many Requests\",\"code\":429,\"extra\":\"\"}", System.Net.HttpStatusCode.TooManyRequests);
        var ran = new List<string>();
        Assert.True(ads.RequestRewardedAd(() => ran.Add("closed"), () => ran.Add("rewarded")));
        Assert.True(game.Test.StepUntil(() => sdk.Calls.Contains("show DefaultRewardedVideo"), 5));
        sdk.Send("opened");
        sdk.Send("rewarded");
        sdk.Send("closed");
        Assert.True(game.Test.StepUntil(() => ran.Count == 2, 5));
        Assert.Equal(["rewarded", "closed"], ran);
        Assert.Single(game.Paths, p => p == "/reward/v1/session/start");
        Assert.DoesNotContain("/reward/v1/impression", game.Paths);
    }

    /// <summary>
    /// A request is refused from the moment an earlier one is accepted, before its video shows, as
    /// well as during playback. The refused callbacks must not replace those of the first request.
    /// </summary>
    [Fact]
    public void A_request_while_a_video_is_under_way_or_none_is_available_is_refused_and_changes_nothing()
    {
        var sdk = new ScriptedAds();
        var (game, ads) = Started(sdk);
        using var _ = game;
        var ran = new List<string>();
        Assert.True(ads.RequestRewardedAd(() => ran.Add("first closed"), () => ran.Add("first rewarded")));
        Assert.False(ads.RequestRewardedAd(() => ran.Add("second closed"), () => ran.Add("second rewarded")));
        Assert.True(game.Test.StepUntil(() => sdk.Calls.Contains("show DefaultRewardedVideo"), 5));
        sdk.Send("opened");
        Assert.False(ads.RequestRewardedAd(() => ran.Add("third closed"), null));
        // Closing first and rewarding later also checks that the refused requests did not disturb
        // the late reward.
        sdk.Send("closed");
        sdk.Send("rewarded");
        Assert.True(game.Test.StepUntil(() => ran.Count == 2, 5));
        Assert.Equal(["first closed", "first rewarded"], ran);
        Assert.Single(sdk.Calls, c => c == "show DefaultRewardedVideo");

        // The earlier video has ended by now, so this refusal comes from the missing video alone,
        // and the state must not be left at WillPlay.
        sdk.Available = false;
        Assert.False(ads.RequestRewardedAd(null, null));
        Assert.Equal(RewardedAds.PlayState.NotPlaying, ads.rewardedAds.playState);
    }

    /// <summary>
    /// Does not use Started, which would fail here: its wait for the registered callbacks can't
    /// succeed without a network. The banner calls must be harmless in this state and leave it at
    /// InvalidState.
    /// </summary>
    [Fact]
    public void Before_the_ad_service_has_started_nothing_is_shown_and_no_banner_can_be_requested()
    {
        var sdk = new ScriptedAds();
        using var game = new MonetizationGame(ads: sdk);
        game.Network.Current = Zelq.Engine.Platform.NetworkReachability.NotReachable; // tracking never starts the ad service
        var ads = game.Add<AdsManager>();
        game.Test.Step(5, 0.5);
        Assert.False(ads.callbacksRegistered);
        Assert.False(ads.RequestRewardedAd(null, null));
        Assert.False(ads.RequestInterstial(null));
        ads.ShowBanner();
        ads.HideBanner();
        Assert.Equal(BannerState.InvalidState, ads.GetBannerState());
        Assert.Equal(InterstitalVideos.PlayState.NotInitialized, ads.interstitalVideos.playState);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal) || c.StartsWith("load", StringComparison.Ordinal));
    }

    /// <summary>
    /// An interstitial has to be loaded ahead of its request. One load is asked for at start-up and
    /// another after each video ends, whether it closed or failed.
    /// </summary>
    [Fact]
    public void Interstitials_play_one_at_a_time_and_the_next_one_is_loaded_after_each()
    {
        var sdk = new ScriptedAds();
        var (game, ads) = Started(sdk);
        using var _ = game;
        var videos = ads.interstitalVideos;
        Assert.Equal(InterstitalVideos.PlayState.NotPlaying, videos.playState);
        Assert.Equal(["load interstitial"], sdk.Calls.Where(c => c.Contains("interstitial")));
        Assert.False(ads.RequestInterstial(null)); // nothing loaded yet

        sdk.InterstitialLoaded = true;
        int finished = 0;
        Assert.True(ads.RequestInterstial(() => finished++));
        // The refused request would add 100, so if its callback ever ran, the count below could
        // not be 1.
        Assert.False(ads.RequestInterstial(() => finished += 100));
        Assert.Equal("show interstitial (none)", sdk.Calls[^1]);
        sdk.Send("interstitial opened");
        Assert.Equal(InterstitalVideos.PlayState.Playing, videos.playState);
        sdk.Send("interstitial closed");
        // The repeated notice finds the callback already cleared, so it neither runs it again nor
        // loads another video.
        sdk.Send("interstitial closed");
        Assert.Equal(1, finished);
        Assert.Equal((InterstitalVideos.PlayState.NotPlaying, (Action?)null), (videos.playState, videos.videoResultCallback));
        Assert.Equal("load interstitial", sdk.Calls[^1]);

        Assert.True(ads.RequestInterstial(() => finished++));
        // A failed show still runs the callback, so a caller waiting for the video to end is not
        // left hanging. The three loads are the one at start-up, the one after the close and the
        // one after this failure.
        sdk.Send("interstitial failed");
        Assert.Equal(2, finished);
        Assert.Equal(3, sdk.Calls.Count(c => c == "load interstitial"));
    }

    /// <summary>
    /// Only one banner is requested at a time: a second show while one is active sends no new load.
    /// Hiding during a request destroys the banner and returns to CanRequest, so a load that
    /// completes afterwards belongs to nobody and is destroyed as well, which gives two destroy
    /// calls in that row.
    /// </summary>
    [Theory]
    // steps → banner state; "show" and "hide" are the manager's operations, the rest the service's notices
    [InlineData("show", BannerState.RequestInProgress, "load banner Bottom")]
    [InlineData("show,banner loaded", BannerState.ActiveBanner, "load banner Bottom")]
    [InlineData("show,banner loaded,show", BannerState.ActiveBanner, "load banner Bottom")]
    [InlineData("show,banner failed", BannerState.CanRequest, "load banner Bottom")]
    [InlineData("show,banner loaded,hide", BannerState.CanRequest, "load banner Bottom,destroy banner")]
    [InlineData("show,hide,banner loaded", BannerState.CanRequest, "load banner Bottom,destroy banner,destroy banner")] // too late: destroyed at once
    [InlineData("banner loaded", BannerState.CanRequest, "destroy banner")]
    public void The_banner_is_requested_shown_and_destroyed_by_its_states(string steps, BannerState expected, string calls)
    {
        var sdk = new ScriptedAds();
        var (game, ads) = Started(sdk);
        using var _ = game;
        Assert.Equal(BannerState.CanRequest, ads.GetBannerState());
        foreach (var step in steps.Split(','))
        {
            if (step == "show") ads.ShowBanner();
            else if (step == "hide") ads.HideBanner();
            else sdk.Send(step);
        }
        Assert.Equal(expected, ads.GetBannerState());
        Assert.Equal(calls.Split(','), sdk.Calls.Where(c => c.Contains("banner")));
    }

    /// <summary>
    /// The banner takes a frame to appear but is gone as soon as it is hidden, with no frame in
    /// between.
    /// </summary>
    [Fact]
    public void The_desktop_banner_and_interstitial_appear_in_the_window()
    {
        var (game, ads) = Started();
        using var _ = game;
        var root = game.Host.PersistentRoot;
        ads.ShowBanner();
        game.Test.Frame();
        Assert.Equal(BannerState.ActiveBanner, ads.GetBannerState());
        Assert.NotNull(root.Find(DesktopAdMediation.BannerCanvasName));
        ads.HideBanner();
        Assert.Null(root.Find(DesktopAdMediation.BannerCanvasName));

        bool finished = false;
        Assert.True(ads.RequestInterstial(() => finished = true));
        game.Test.Frame();
        Assert.NotNull(root.Find(DesktopAdMediation.InterstitialCanvasName));
        // Steps past the length of the interstitial before closing it. The callback runs within
        // Close itself, so it is checked without another frame.
        game.Test.Step(DesktopAdMediation.InterstitialSeconds + 0.1);
        Assert.True(Desktop.Showing!.Close());
        Assert.True(finished);
        Assert.Null(root.Find(DesktopAdMediation.InterstitialCanvasName));
        game.Test.Frame();
        Assert.True(ads.RequestInterstial(null)); // the next one was loaded
    }

    [Fact]
    public void Pausing_the_application_passes_the_state_to_the_ad_service()
    {
        var sdk = new ScriptedAds();
        var (game, _) = Started(sdk);
        using var __ = game;
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(["paused True", "paused False"], sdk.Calls.Where(c => c.StartsWith("paused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// This video goes through the session and the impression like the others, but it is not part
    /// of the ticket flow.
    /// </summary>
    [Fact]
    public void The_test_button_plays_a_video_tracked_under_its_own_placement()
    {
        var (game, ads) = Started();
        using var _ = game;
        var button = game.Managers.AddChild(new Zelq.Engine.UI.ButtonView("TestAds"));
        button.AddComponent<TestAds>();
        Assert.True(button.Click());
        // Both events are sent during the click, before the backend has opened the session and the
        // video is on screen.
        Assert.Equal(["rewarded_ad_click bonus_progress", "rewarded_ad_show bonus_progress"], game.Attribution.Sent.Where(e => e.StartsWith("rewarded_ad", StringComparison.Ordinal)));
        Assert.True(button.Click()); // a second press while it plays shows nothing new
        Assert.Equal(1, game.Attribution.Sent.Count(e => e == "rewarded_ad_show bonus_progress"));
        Assert.True(game.Test.StepUntil(() => Desktop.Showing != null, 5)); // once the ad session is open
        game.Test.Step(DesktopAdMediation.RewardedSeconds + 0.1);
        Assert.True(Desktop.Showing!.Close());
        Assert.True(game.Test.StepUntil(() => game.Paths.Contains("/reward/v1/impression"), 5));
        // Only videos watched for a ticket move the sequence; this one must leave both numbers at
        // zero.
        Assert.Equal((0, 0), (game.Profile.adsSequenceIndex, game.Profile.ticketsAds));
    }

    [Fact]
    public void The_not_enough_dollars_popup_plays_a_video_and_stays_open_when_none_can_be_shown()
    {
        var (game, ads) = Started();
        using var _ = game;
        var canvas = game.Host.PersistentRoot.AddChild(new Zelq.Engine.UI.CanvasView("Popups", Zelq.Engine.UI.CanvasLayer.Popup));

        // Must be switched off before the button is pressed, so that the first request is refused
        // and the popup has a reason to stay open.
        Desktop.RewardedVideosEnabled = false;
        var popup = NotEnoughDollarsPopupBehavior.Create();
        canvas.AddChild(popup.node);
        bool rewarded = false;
        popup.Show(canvas, () => rewarded = true);
        game.Test.Step(1);
        Assert.Equal((NotEnoughDollarsPopupBehavior.Title, NotEnoughDollarsPopupBehavior.Description),
            (popup.titleText!.Text, popup.description!.Text));
        Assert.True(popup.adButton!.Click());
        game.Test.Step(1);
        Assert.True(popup.IsOpen); // nothing to show: the player can try again

        Desktop.RewardedVideosEnabled = true;
        Assert.True(popup.adButton.Click());
        game.Test.Step(1);
        // The popup closes once the request is accepted, before the video is on screen. The reward
        // comes later, after the video has been closed and its impression reported.
        Assert.False(popup.IsOpen);
        // Either way of going away is accepted: the popup may be destroyed or only made inactive.
        Assert.True(popup.IsDestroyed || !popup.node.activeInHierarchy);
        Assert.True(game.Test.StepUntil(() => Desktop.Showing != null, 5)); // once the ad session is open
        game.Test.Step(DesktopAdMediation.RewardedSeconds);
        Assert.True(Desktop.Showing!.Close());
        Assert.True(game.Test.StepUntil(() => rewarded, 5));
    }
}
