/*
 * Exercises the draw video's number handling and the bursts that accompany landing balls.
 * ShowNumbers takes the numbers, the second at which the reveal starts and a delay per ball;
 * playback then sets off bursts as the arrivals are passed. The clip runs at 30 frames a second,
 * so a reveal at 33 seconds begins at frame 990 and the last ball, 6 seconds later, lands at frame
 * 1170.
 */
using Zelq.Engine.UI;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class DrawVideoTests : IDisposable
{
    private static readonly float[] Delays = [0f, 1.2f, 2.4f, 3.6f, 4.8f, 6f];

    private readonly LotteryFixture f = new(texts: false);
    private readonly DrawVideoView video;
    private readonly RevealAnimationCamera bursts;

    public DrawVideoTests()
    {
        var window = f.Canvas.AddChild(new RectView("Draw"));
        window.Stretch();
        video = window.AddChild(new DrawVideoView());
        video.Stretch();
        bursts = window.AddComponent(new RevealAnimationCamera
        {
            regularBurst = window.AddChild(new CountingView("RegularBurst")),
            bigBurst = window.AddChild(new CountingView("BigBurst")),
        });
        // Adding the views may already have activated them. They are hidden first and their
        // counters zeroed afterwards, so only bursts set off by a test are counted.
        bursts.regularBurst!.SetActive(false);
        bursts.bigBurst!.SetActive(false);
        ((CountingView)bursts.regularBurst).shows = ((CountingView)bursts.bigBurst).shows = 0;
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(new[] { 4, 8, 15, 16, 23, 42 }, true)]
    [InlineData(new[] { 4, 8, 15, 16, 23 }, false)]
    [InlineData(new[] { 4, 8, 15, 16, 23, 50 }, false)]
    [InlineData(new[] { 0, 8, 15, 16, 23, 42 }, false)]
    public void Only_six_numbers_from_1_to_49_are_rolled_out_otherwise_the_balls_stay_blank(int[] numbers, bool shown)
    {
        video.ShowNumbers(numbers, 33, Delays);
        Assert.Equal(shown ? numbers : [], video.Numbers);
        // Each arrival is the start plus the delay, such as 33 + 1.2 = 34.2, and is kept even when
        // the numbers are refused.
        Assert.Equal([33, 34.2, 35.4, 36.6, 37.8, 39], video.Arrivals.Select(a => Math.Round(a, 3)));
        video.ClearNumbers();
        Assert.Empty(video.Numbers);
    }

    /// <summary>
    /// Counts activations, which tells a restarted burst from one that merely stayed visible.
    /// </summary>
    private sealed class CountingView(string name) : RectView(name)
    {
        public int shows;
        protected override void OnActivated() => shows++;
    }

    [Fact]
    public void Each_landing_ball_sets_off_a_burst_and_the_last_a_big_one()
    {
        video.ShowNumbers([4, 8, 15, 16, 23, 42], 33, Delays);
        video.Play();
        // Skips to ten frames before the first landing, so all six are still passed in playback.
        video.frame = 980;
        while (video.isPlaying) f.T.Frame(1.0 / 60);

        Assert.Equal((5, 1), (((CountingView)bursts.regularBurst!).shows, ((CountingView)bursts.bigBurst!).shows));
        // The clip has 1350 frames counted from 0, so it stops on 1349.
        Assert.Equal(1349, video.frame);
    }

    [Fact]
    public void A_burst_shows_for_five_seconds_and_a_new_one_starts_the_time_again()
    {
        bursts.PlayRegularBurst();
        f.T.Step(3);
        bursts.PlayRegularBurst();
        // Now 7.9 seconds after the first burst but 4.9 after the second; only a restarted timer
        // keeps it visible.
        f.T.Step(4.9);
        Assert.True(bursts.regularBurst!.activeSelf);
        f.T.Step(0.2);
        Assert.False(bursts.regularBurst.activeSelf);
        Assert.Equal(2, ((CountingView)bursts.regularBurst).shows);
    }

    [Fact]
    public void Seeking_past_the_landings_sets_off_no_burst()
    {
        video.ShowNumbers([4, 8, 15, 16, 23, 42], 33, Delays);
        video.Play();
        // Frame 1300 lies beyond the last landing at 1170, and landings jumped over are not made
        // up for.
        video.frame = 1300;
        while (video.isPlaying) f.T.Frame(1.0 / 60);
        Assert.Equal((0, 0), (((CountingView)bursts.regularBurst!).shows, ((CountingView)bursts.bigBurst!).shows));
    }
}
