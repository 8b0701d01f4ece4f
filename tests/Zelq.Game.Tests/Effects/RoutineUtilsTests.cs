/*
 * Runs the RoutineUtils animations on a plain view inside a test host and checks the view between
 * time steps. Setup builds the host, a canvas and the view; a test then starts a routine on the
 * view, moves time on with t.Step and reads scale, colour, position or rotation. Several tests
 * check a range midway, then step a little past the duration and check the end value.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Effects;
using Zelq.Testing;

namespace Zelq.Game.Tests.Effects;

public class RoutineUtilsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does with a using
    /// right after unpacking the pair.
    /// </summary>
    private static (TestHost Host, RectView View) Setup()
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("canvas"));
        var view = canvas.AddChild(new RectView("view"));
        view.Place(100, 200, 300, 400);
        return (t, view);
    }

    [Fact]
    public void Zero_duration_writes_the_final_value_in_the_first_frame()
    {
        var (t, view) = Setup();
        using var _ = t;
        // No step follows these two calls, so the end values hold only if StartRoutine runs a
        // routine's first part at once.
        view.StartRoutine(RoutineUtils.ScaleTransform(view, AnimationCurve.Linear(), 0f, 0f, 2f));
        view.StartRoutine(RoutineUtils.MoveRectTransform(view, 0f, new Vector2(7, 9), AnimationCurve.Linear()));
        Assert.Equal(new Vector2(2, 2), view.Scale);
        Assert.Equal(new Vector2(7, 9), view.AnchoredPosition);
    }

    [Fact]
    public void Scale_ends_at_target_times_the_curve_end()
    {
        var (t, view) = Setup();
        using var _ = t;
        // The curve ends at 1.2 rather than 1, so the final scale is 2 × 1.2 = 2.4; a routine that
        // stopped at the target of 2 would fail.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1.2f));
        var r = view.StartRoutine(RoutineUtils.ScaleTransform(view, curve, 0.5f, 0f, 2f));
        t.Step(0.25);
        Assert.InRange(view.Scale.X, 0.5f, 2.0f);
        t.Step(0.3);
        Assert.True(r.IsDone);
        Assert.Equal(2.4f, view.Scale.X, 4);
        Assert.Equal(view.Scale.X, view.Scale.Y);
    }

    [Fact]
    public void Animations_run_on_real_time_whatever_the_time_scale()
    {
        var (t, view) = Setup();
        using var _ = t;
        // At quarter speed the 0.5 s step is just 0.125 s of game time, which would leave alpha
        // near 0.125, outside the range checked below.
        t.Host.Time.timeScale = 0.25f;
        view.Color = Color.Hex("#336699");
        var r = view.StartRoutine(RoutineUtils.FadeGraphic(view, 1f, 0f, 1f));
        t.Step(0.5);
        Assert.InRange(view.Color.Alpha, 0.4f, 0.6f);
        Assert.Equal((0x33, 0x66, 0x99), (view.Color.R, view.Color.G, view.Color.B));
        t.Step(0.6);
        Assert.True(r.IsDone);
        Assert.Equal(1f, view.Color.Alpha);
    }

    [Fact]
    public void Horizontal_scale_keeps_the_chosen_edge_in_place()
    {
        var (t, view) = Setup();
        using var _ = t;
        var before = view.CanvasRect;
        view.StartRoutine(RoutineUtils.ScaleRectOnX(view, AnimationCurve.Linear(), 1f, 0.2f, 0f, 1f));
        // Checked before any step too, because a view narrowed without its position being
        // corrected would already have moved its edge here.
        Assert.Equal(before.Max.X, view.CanvasRect.Max.X, 3);
        t.Step(0.1);
        Assert.Equal(before.Max.X, view.CanvasRect.Max.X, 3);
        Assert.InRange(view.CanvasRect.Width, 100, 200);
        Assert.Equal(before.Height, view.CanvasRect.Height, 3);
    }

    [Fact]
    public void Subtree_fade_waits_its_delay_in_game_time_and_keeps_each_base_alpha()
    {
        var (t, view) = Setup();
        using var _ = t;
        var child = view.AddChild(new RectView("child"));
        child.Color = Color.White.WithAlpha(0.5f);
        view.Color = Color.Red;
        var r = view.StartRoutine(RoutineUtils.FadeAllChildren(view, 0.5f, 0f, 1f, forceAlpha: false, delay: 1f));
        Assert.Equal(0, child.Color.A);
        // At half speed, 1.9 s of steps make 0.95 s, short of the 1 s delay; 0.15 s more make
        // 1.025 s, just past it.
        t.Host.Time.timeScale = 0.5f;
        t.Step(1.9); // not quite one second of game time
        Assert.Equal(0, view.Color.A);
        t.Step(0.15);
        Assert.InRange(view.Color.Alpha, 0f, 0.2f);
        t.Step(1.0);
        Assert.True(r.IsDone);
        Assert.Equal(1f, view.Color.Alpha);
        Assert.Equal(0.5f, child.Color.Alpha, 2);
        Assert.Equal(Color.Red with { A = 255 }, view.Color);
    }

    [Fact]
    public void Rotation_adds_the_angle_and_only_turns_about_z()
    {
        var (t, view) = Setup();
        using var _ = t;
        // A start other than zero tells turning by 90 from turning to 90: the end must be 10 + 90
        // = 100.
        view.Rotation = 10;
        var r = view.StartRoutine(RoutineUtils.RotateObjectWithAngle(view, 90, RotationAxis.Z, 0.5f));
        t.Step(0.25);
        Assert.InRange(view.Rotation, 40, 70);
        t.Step(0.3);
        Assert.True(r.IsDone);
        Assert.Equal(100, view.Rotation, 3);
        // The call itself must throw: nothing enumerates the routine here, so a check inside an
        // iterator body would not run.
        Assert.Throws<ArgumentOutOfRangeException>(() => RoutineUtils.RotateObjectWithAngle(view, 90, RotationAxis.X, 1));
    }
}
