/*
 * Exercises the rewarded video of DesktopAdMediation on a TestHost, covering its countdown, its
 * closing rules and its availability. The nested Game turns the service's events into lines of
 * text in one list, so a test can check both which notices came and in what order. Tests show an
 * ad, step simulated time and compare that list. A change of availability is noted during the call
 * that causes it, whereas the opening is noted on the next frame.
 */
using Zelq.Engine.Input;
using Zelq.Game.Platform.Ads;
using Zelq.Testing;

namespace Zelq.Game.Tests.Monetization;

public class RewardedVideoStandInTests
{
    /// <summary>
    /// Nine characters, all hexadecimal digits. The theory below shows that eight characters, or a
    /// z in the last place, leave the video unavailable.
    /// </summary>
    private const string AppKey = "d3506cdbc";

    private sealed class Game : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly DesktopAdMediation Ads;
        public readonly List<string> Notices = new();

        public Game(string appKey = AppKey)
        {
            Ads = new DesktopAdMediation(Test.Host, appKey);
            Ads.RewardedVideoAvailabilityChanged += a => Notices.Add("available " + a);
            Ads.RewardedVideoOpened += () => Notices.Add("opened");
            Ads.RewardedVideoRewarded += p => Notices.Add("rewarded " + p.PlacementName);
            Ads.RewardedVideoClosed += () => Notices.Add("closed");
            Ads.RewardedVideoShowFailed += _ => Notices.Add("failed");
            Ads.ImpressionDataReady += i => Notices.Add("impression " + i.AdUnit);
        }

        public bool OnScreen => Test.Host.PersistentRoot.Find(DesktopAdMediation.RewardedCanvasName) != null;

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void A_rewarded_video_opens_pays_after_its_countdown_and_closes_only_then()
    {
        using var game = new Game();
        game.Ads.ShowRewardedVideo("DefaultRewardedVideo");
        Assert.True(game.OnScreen);
        Assert.Equal(["available False"], game.Notices); // one at a time
        game.Test.Frame();
        Assert.Equal(["available False", "opened", "impression rewarded_video"], game.Notices);

        var screen = game.Ads.Showing!;
        // Stops about 0.1 seconds before the end; the range below leaves room for the length of a
        // frame.
        game.Test.Step(DesktopAdMediation.RewardedSeconds - 0.1);
        Assert.DoesNotContain("rewarded DefaultRewardedVideo", game.Notices);
        Assert.InRange(screen.SecondsLeft, 0.05, 0.15);
        Assert.False(screen.CloseButton.activeInHierarchy);
        // Until the countdown ends every way out tried here is refused: the button is hidden,
        // Close returns false and Escape has no effect.
        Assert.False(screen.Close());
        game.Test.Host.Input.Inject(new InjectedInput.KeyPress(Key.Escape));
        game.Test.Frame();
        Assert.True(game.OnScreen);

        // Goes from 0.1 seconds before the end to 0.1 seconds after it.
        game.Test.Step(0.2);
        Assert.Equal("rewarded DefaultRewardedVideo", game.Notices[^1]);
        Assert.True(screen.CloseButton.activeInHierarchy);
        Assert.True(screen.CloseButton.Click());
        Assert.False(game.OnScreen);
        // The last two notices, in order: availability comes back before the closing is reported.
        Assert.Equal(["available True", "closed"], game.Notices[^2..]);
        Assert.Single(game.Notices, n => n.StartsWith("rewarded", StringComparison.Ordinal));
        Assert.True(game.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Esc_closes_a_finished_ad_and_a_paused_application_holds_the_countdown()
    {
        using var game = new Game();
        game.Ads.ShowRewardedVideo("DefaultRewardedVideo");
        // Two seconds played and about three left make a countdown of five. Had the 30 paused
        // seconds counted, the ad would have finished.
        game.Test.Step(2);
        game.Ads.SetPaused(true);
        game.Test.Step(30);
        Assert.InRange(game.Ads.Showing!.SecondsLeft, 2.9, 3.1);
        game.Ads.SetPaused(false);
        game.Test.Step(3.1);
        Assert.Contains("rewarded DefaultRewardedVideo", game.Notices);
        game.Test.Host.Input.Inject(new InjectedInput.KeyPress(Key.Escape));
        game.Test.Frames(2);
        Assert.False(game.OnScreen);
        Assert.Equal("closed", game.Notices[^1]);
    }

    [Theory]
    [InlineData(AppKey, true, false, true)]
    [InlineData(AppKey, false, false, false)] // switched off
    [InlineData(AppKey, true, true, false)]   // one is on screen already
    [InlineData("d3506cdb", true, false, false)] // key too short
    [InlineData("", true, false, false)]
    [InlineData("d3506cdbz", true, false, false)]
    public void Availability_follows_the_switch_the_key_and_the_ad_on_screen(string key, bool enabled, bool oneShowing, bool available)
    {
        using var game = new Game(key);
        game.Ads.RewardedVideosEnabled = enabled;
        if (oneShowing) game.Ads.ShowRewardedVideo("DefaultRewardedVideo");
        // Lets the notices of a first ad arrive now, so that clearing the list removes them along
        // with those of the switch.
        game.Test.Frame();
        Assert.Equal(available, game.Ads.IsRewardedVideoAvailable());

        game.Notices.Clear();
        game.Ads.ShowRewardedVideo("DefaultRewardedVideo");
        game.Test.Frame();
        if (available) Assert.Equal(["available False", "opened", "impression rewarded_video"], game.Notices);
        else Assert.Equal(["failed"], game.Notices);
    }

    [Fact]
    public void Switching_the_fill_off_and_on_announces_each_change_once()
    {
        using var game = new Game();
        game.Ads.RewardedVideosEnabled = false;
        // Setting the value it already has announces nothing, so three assignments give two
        // notices. The first one counts because videos are enabled to begin with.
        game.Ads.RewardedVideosEnabled = false;
        game.Ads.RewardedVideosEnabled = true;
        Assert.Equal(["available False", "available True"], game.Notices);
    }
}
