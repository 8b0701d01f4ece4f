/*
 * Exercises the countdown component on a text label, with a TestHost supplying the frames and the
 * clock. Make attaches a timer to a label in the scene, SetTimer starts it towards an expiry
 * moment, and stepping the host lets the label text, the label scale and the finish callback be
 * checked. Expiry moments come from TimerUtility.CurrentTime, the same server-based time the timer
 * counts against.
 */
using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Core.Timing;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

public class RefreshTimerTests
{
    private static (RefreshTimer timer, TextView label) Make(TestHost t)
    {
        var label = t.Host.SceneRoot.AddChild(new TextView("countdown"));
        return (label.AddComponent<RefreshTimer>(), label);
    }

    [Fact]
    public void Counts_down_once_per_second_then_shows_the_default_and_finishes()
    {
        using var t = new TestHost();
        var (timer, label) = Make(t);
        int finished = 0;
        // The half second keeps the checks away from a whole-second boundary; fractions are
        // dropped, so 62.5 seconds shows as 1m 2s.
        timer.SetTimer("Ends in {0}", TimerUtility.CurrentTime.AddSeconds(62.5), () => finished++, "Done");

        Assert.Equal("", label.Text); // the first text comes at the end of the frame
        t.Frame();
        Assert.Equal("Ends in 1m 2s", label.Text);
        // Frames of a sixtieth of a second land just short of or past each whole second.
        t.Step(1.02);
        Assert.Equal("Ends in 1m 1s", label.Text);
        t.Step(1.02);
        // About 60.4 seconds remain, and a seconds part of zero is left out.
        Assert.Equal("Ends in 1m", label.Text);

        Assert.True(t.StepUntil(() => label.Text == "Ends in 1s", maxGameSeconds: 70));
        Assert.Equal(0, finished);
        t.Step(1.02);
        Assert.Equal("Done", label.Text);
        Assert.Equal(1, finished);
        Assert.Null(timer.refreshRoutine);
        t.Step(3);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Server_clock_decides_the_remaining_time()
    {
        using var t = new TestHost();
        var (timer, label) = Make(t);
        var expire = TimerUtility.CurrentTime.AddSeconds(100);
        // The expiry was fixed before the server time moved 40 seconds ahead, so 60 seconds
        // remain. One frame later it is slightly less, which shows as 59s.
        TimerUtility.SetServerDateTime(TimerUtility.DeviceUtcNow.AddSeconds(40));
        timer.SetTimer("{0}", expire, null, "-");
        t.Frame();
        Assert.Equal("59s", label.Text);
    }

    [Fact]
    public void Pulses_only_in_the_last_ten_seconds_and_returns_to_its_scale()
    {
        using var t = new TestHost();
        var (timer, label) = Make(t);
        timer.SetTimer("{0}", TimerUtility.CurrentTime.AddSeconds(13.2), null, "-");
        var scales = new List<float>();
        // 120 frames are two seconds, leaving 11.2 of the 13.2, still outside the last ten.
        for (int i = 0; i < 60 * 2; i++) { t.Frame(); scales.Add(label.Scale.X); }
        Assert.All(scales, s => Assert.Equal(1f, s));

        scales.Clear();
        // Three more seconds leave 8.2, so the ten-second mark is crossed within this stretch.
        for (int i = 0; i < 60 * 3; i++) { t.Frame(); scales.Add(label.Scale.X); }
        Assert.Contains(scales, s => s > 1.05f);
        Assert.All(scales, s => Assert.InRange(s, 0.99f, 1.2f));

        t.Step(12);
        Assert.Equal("-", label.Text);
        Assert.Equal(Vector2.One, label.Scale);
    }

    [Fact]
    public void Stop_ends_the_countdown_and_a_restart_by_ticks_keeps_the_finish_callback()
    {
        using var t = new TestHost();
        var (timer, label) = Make(t);
        int finished = 0;
        timer.SetTimer("{0}", TimerUtility.CurrentTime.AddSeconds(30), () => finished++, "end");
        t.Frame();
        timer.StopTimer();
        string frozen = label.Text;
        t.Step(40);
        Assert.Equal(frozen, label.Text);
        Assert.Equal(0, finished);

        // This overload takes ticks and no callback, so the count can reach 1 only through the
        // callback given to the first SetTimer, which StopTimer must have left in place.
        timer.SetTimer("{0}", TimerUtility.CurrentTime.AddSeconds(3).Ticks, "again");
        Assert.True(t.StepUntil(() => finished == 1, maxGameSeconds: 5));
        Assert.Equal("again", label.Text);
    }

    [Fact]
    public void Finish_callback_may_start_the_next_countdown()
    {
        using var t = new TestHost();
        var (timer, label) = Make(t);
        int rounds = 0;
        void Next()
        {
            // Restarts the timer from inside its own finish callback, twice; the third call only
            // counts. The timer must therefore not clear the new countdown once the callback
            // returns.
            if (++rounds < 3)
                timer.SetTimer("{0}", TimerUtility.CurrentTime.AddSeconds(2), Next, "round " + rounds);
        }
        timer.SetTimer("{0}", TimerUtility.CurrentTime.AddSeconds(2), Next, "round 0");
        Assert.True(t.StepUntil(() => rounds == 3, maxGameSeconds: 10));
        Assert.Null(timer.refreshRoutine);
        // The last text is the default of the countdown started by the second call.
        Assert.Equal("round 2", label.Text);
    }
}
