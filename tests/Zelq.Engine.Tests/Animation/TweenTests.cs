/*
 * Exercises view tweens, delayed calls and value tweens against a test host whose clock moves only
 * when a test steps it. Each test builds a scene, starts tweens on the view or on the host's
 * Tweens, steps time by a chosen amount and compares the view's properties with the value due at
 * that moment. Several tests also check that the host's tween count falls to zero, so finished or
 * orphaned tweens do not linger.
 */
using System.Numerics;
using Zelq.Engine.Animation;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The view hangs under the host's scene root, so stepping the host drives its tweens. The
    /// caller owns the returned host and must dispose of it.
    /// </summary>
    private static (TestHost T, ImageView View) Scene()
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var view = canvas.AddChild(new ImageView("Coin"));
        return (t, view);
    }

    [Fact]
    public void Alpha_move_scale_and_colour_run_from_where_they_are_to_their_end()
    {
        var (t, view) = Scene();
        using var _ = t;
        view.Alpha = 0.2f;
        view.AnchoredPosition = new Vector2(100, 100);
        view.TweenAlpha(1f, 1f);
        view.TweenMove(new Vector2(300, 500), 1f);
        view.TweenScale(2f, 0.5f);
        view.TweenColor(Color.Hex("#000000"), 1f);

        // Halfway through the one-second tweens, alpha is 0.2 + 0.8 * 0.5 = 0.6 and X is 100 + 200
        // * 0.5 = 200. The scale tween lasts half a second and has already arrived.
        t.Step(0.5);
        Assert.Equal(0.6f, view.Alpha, 2);
        Assert.Equal(200, view.AnchoredPosition.X, 0);
        Assert.Equal(2f, view.Scale.X, 3);
        // This brings the total to 1.1 seconds, past each end, so the values must land exactly on
        // their targets rather than overshoot.
        t.Step(0.6);
        Assert.Equal(1f, view.Alpha);
        Assert.Equal(new Vector2(300, 500), view.AnchoredPosition);
        Assert.Equal(Color.Hex("#000000"), view.Color);
        Assert.Equal(0, t.Host.Tweens.Count);
    }

    [Fact]
    public void Bezier_path_starts_and_ends_on_its_end_points_and_bends_towards_the_controls()
    {
        var (t, view) = Scene();
        using var _ = t;
        Vector2 p0 = new(0, 0), p1 = new(0, -300), p2 = new(400, -300), p3 = new(400, 0);
        var tween = view.TweenBezier(p0, p1, p2, p3, 1f);
        t.Frame();
        Assert.True(Vector2.Distance(view.AnchoredPosition, p0) < 40);
        // One frame has already run, so it is subtracted to land on the exact middle of the path.
        t.Step(0.5 - TestHost.FrameSeconds);
        Assert.Equal(200, view.AnchoredPosition.X, 0);
        Assert.Equal(-225, view.AnchoredPosition.Y, 0); // 3/4 of the control height at the middle
        t.Step(0.6);
        Assert.Equal(p3, view.AnchoredPosition);
        Assert.True(tween.IsComplete);
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8 and 1/8, giving X = (3 * 400 + 400) / 8 = 200
        // and Y = 6 * -300 / 8 = -225.
        Assert.Equal(new Vector2(200, -225), BezierTween.Evaluate(p0, p1, p2, p3, 0.5f));
    }

    [Fact]
    public void Endless_ping_pong_goes_back_and_forth_until_killed()
    {
        var (t, view) = Scene();
        using var _ = t;
        view.Alpha = 1f;
        var tween = view.TweenAlpha(0f, 1f).SetLoops(-1, LoopType.PingPong);
        var samples = new List<float>();
        // Eight half-second steps cover two full round trips of a one-second tween, so a loop
        // count of -1 must still be running afterwards.
        for (int i = 0; i < 8; i++)
        {
            t.Step(0.5);
            samples.Add(MathF.Round(view.Alpha, 2));
        }
        Assert.Equal([0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f], samples);
        Assert.True(tween.IsActive);
        tween.Kill();
        // Killing without completion leaves alpha where it was and does not count as complete.
        float left = view.Alpha;
        t.Step(1);
        Assert.Equal(left, view.Alpha);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Delayed_call_and_value_tween_run_on_real_time_and_die_with_their_owner()
    {
        var (t, view) = Scene();
        using var _ = t;
        var log = new List<string>();
        // With game time stopped, anything that still advances below must be running on real time.
        t.Host.Time.timeScale = 0;
        t.Host.Tweens.DelayedCall(1f, () => log.Add("free"));
        t.Host.Tweens.DelayedCall(1f, () => log.Add("owned"), owner: view);
        var values = new List<float>();
        t.Host.Tweens.Value(10, 20, 0.5f, values.Add).SetEase(Easing.InQuad);
        // 0.6 seconds is past the value tween's 0.5 but short of the calls' 1 second, so the log
        // is still empty.
        t.Step(0.6);
        Assert.Equal(20, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First));
        Assert.Empty(log);

        view.Destroy();
        // The total is now 1.1 seconds: the free call is due, while the owned one went with its
        // view.
        t.Step(0.5);
        Assert.Equal(["free"], log);
        Assert.Equal(0, t.Host.Tweens.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_view_stop_and_killing_with_completion_jumps_to_the_end()
    {
        var (t, view) = Scene();
        using var _ = t;
        var child = view.AddChild(new ImageView("Child"));
        child.TweenMove(new Vector2(500, 0), 1f);
        view.TweenScale(3f, 1f);
        t.Step(0.2);
        // Destroying the parent must also end the tween of its child, not just its own.
        view.Destroy();
        Assert.False(t.Host.Tweens.IsTweening(child));
        Assert.Equal(0, t.Host.Tweens.Count);
        var where = child.AnchoredPosition;
        t.Step(1);
        Assert.Equal(where, child.AnchoredPosition);

        var (t2, other) = Scene();
        using var __ = t2;
        bool done = false;
        other.TweenFill(0f, 5f).SetDelay(2f).OnComplete(() => done = true);
        // No time is stepped here: completion skips both the 2-second delay and the 5-second run,
        // sets the end value and still calls OnComplete.
        other.KillTweens(complete: true);
        Assert.Equal(0f, other.FillAmount);
        Assert.True(done);
    }

    [Fact]
    public void Delay_and_scaled_time_hold_a_tween_back()
    {
        var (t, view) = Scene();
        using var _ = t;
        view.Alpha = 0;
        view.TweenAlpha(1f, 1f).SetDelay(0.5f).SetScaledTime();
        t.Host.Time.timeScale = 0.5f;
        t.Step(1); // half a game second: the delay is just over
        Assert.Equal(0f, view.Alpha, 2);
        // Two real seconds at half speed make one game second; less the 0.5 delay, the one-second
        // tween is half done.
        t.Step(1);
        Assert.Equal(0.5f, view.Alpha, 2);
    }
}
