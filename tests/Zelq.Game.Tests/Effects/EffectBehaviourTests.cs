/*
 * Drives the visual effect components frame by frame in a test host and checks the view properties
 * they change, such as scale, rotation and colour. Each test builds views under a canvas, attaches
 * an effect, advances time and reads the result. Random speed and delay variations are switched
 * off where exact timing matters, and the ranges allow for the width of a frame.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Effects;
using Zelq.Game.Ui.Look;
using Zelq.Testing;

namespace Zelq.Game.Tests.Effects;

public class EffectBehaviourTests
{
    /// <summary>
    /// Returns the host with a canvas already in its scene. The caller has to dispose the host,
    /// which the tests do through a discard-named using variable.
    /// </summary>
    private static (TestHost T, RectView Canvas) Host()
    {
        var t = new TestHost();
        return (t, t.Host.SceneRoot.AddChild(new CanvasView("canvas")));
    }

    [Fact]
    public void Self_scaling_rises_by_the_full_deviation_and_falls_by_half()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var view = canvas.AddChild(new RectView("pulse"));
        var pulse = view.AddComponent(new SelfScaling { pulsatingSpeed = 0.5f, deviateFromSpeed = false });
        // The rise is the full 0.2 and the fall half of it, 0.1, giving 1.2 and 0.9.
        Assert.Equal((1.2f, 0.9f), pulse.Bounds);
        float low = 1, high = 1;
        // Runs long enough to reach both extremes, which are then compared to one decimal.
        for (int i = 0; i < 600; i++)
        {
            t.Frame();
            low = Math.Min(low, view.Scale.X);
            high = Math.Max(high, view.Scale.X);
        }
        Assert.Equal(1.2f, high, 1);
        Assert.Equal(0.9f, low, 1);
        Assert.Equal(view.Scale.X, view.Scale.Y);
    }

    [Fact]
    public void A_swing_asked_to_stop_ends_only_when_it_next_passes_zero_going_up()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var view = canvas.AddChild(new RectView("sign"));
        var swing = view.AddComponent(new SelfRotating { pulsatingSpeed = 40f, deviateFromSpeed = false, delay = 0f });
        t.Step(0.2);
        Assert.InRange(view.Rotation, 1f, 10f); // going up past zero
        swing.StopRotating();
        t.Step(0.5); // up to +10, down through zero: it goes on
        Assert.True(swing.enabled);
        Assert.InRange(view.Rotation, -10.5f, 10.5f);
        t.Step(0.5);
        Assert.False(swing.enabled);
        float rested = view.Rotation;
        // It rests on the last angle just below zero instead of snapping to it, and a disabled
        // swing must not move again.
        Assert.InRange(rested, -1f, 0f);
        t.Step(0.5);
        Assert.Equal(rested, view.Rotation);
    }

    [Fact]
    public void Seven_rays_sit_51_degrees_apart()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var group = new RectView("rays");
        // Zero rotating speed keeps the rays still, so the angles read below are purely the ones
        // the group assigned.
        for (int i = 0; i < 7; i++)
            group.AddChild(new IconView("ray" + i, Icons.Ball)).AddComponent(new RayBehaviour { rotatingSpeed = 0f });
        group.AddComponent(new RotatingRays { angleDeviation = 0.3f });
        // The group joins the canvas last, so all seven rays exist when the effect lays them out.
        canvas.AddChild(group);
        var angles = group.Children.OfType<RectView>().Select(r => r.Rotation).ToList();
        // 360 / 7 is cut to 51, and each ray may stray by 0.3 of that, 15.3 degrees: ray 3 lies
        // between 137.7 and 168.3.
        for (int i = 0; i < 7; i++)
            Assert.InRange(angles[i], i * 51 - 0.3f * 51, i * 51 + 0.3f * 51);
    }

    /// <summary>
    /// Small amounts still show 5 coins, and 2000 stops at 50.
    /// </summary>
    [Theory]
    [InlineData(100, 5)]
    [InlineData(10, 5)]
    [InlineData(2000, 50)]
    public void The_first_coin_flight_draws_its_coin_count_within_bounds(int coins, int expected)
    {
        Assert.Equal(expected, ABCurveTween.DrawCoinCount(coins, new Random(7)));
    }

    [Fact]
    public void Coins_fly_from_start_to_end_and_go_back_to_the_pool_and_later_flights_keep_the_count()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var start = canvas.AddChild(new RectView("start")).Place(100, 1500, 100, 100);
        var end = canvas.AddChild(new RectView("end")).Place(800, 100, 100, 100);
        var flight = canvas.AddChild(new RectView("flight"));
        flight.Stretch();
        var pool = canvas.AddChild(new RectView("pool"));
        // Sixty inactive coins are more than the 50 the flight takes, so the pool can't run dry.
        for (int i = 0; i < 60; i++) pool.AddChild(new RectView("coin" + i)).SetActive(false);
        var tween = flight.AddComponent(new ABCurveTween { startPoint = start, endPoint = end, clientPool = flight, pool = pool, animTime = 1f });

        tween.StartRoutine(tween.PlayCurveTweenAnim(2000));
        // Read before any frame passes: starting the routine already runs its first part, which
        // draws the count.
        Assert.Equal(50, tween.nrOfcoinsShot);
        Assert.True(tween.isRunning);
        t.Step(0.05);
        var inFlight = flight.Children.OfType<RectView>().First();
        Assert.True(inFlight.activeSelf);
        t.Step(1.0);
        // The flag drops while late coins may still be in the air, so it doesn't mean that the
        // pool is complete again.
        Assert.False(tween.isRunning);
        t.Step(1.5); // one coin a frame or so: the last ones leave late and land soon after
        Assert.Empty(flight.Children);
        Assert.Equal(60, pool.Children.Count);
        Assert.All(pool.Children, c => Assert.False(c.activeSelf));

        tween.StartRoutine(tween.PlayCurveTweenAnim(100));
        // A first flight of 100 would draw 5; the count from the earlier flight is kept instead.
        Assert.Equal(50, tween.nrOfcoinsShot);
    }

    [Fact]
    public void Fading_in_on_entry_gives_every_view_its_colour_back_when_hidden()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var card = new RectView("card") { Color = Color.Hex("#336699CC") };
        var child = card.AddChild(new RectView("child") { Color = Color.Hex("#FFC83D") });
        card.AddComponent(new SelfFadeOnEntry { duration = 0.4f });
        canvas.AddChild(card);
        // The fade starts from fully transparent as soon as the card joins the canvas, and it
        // covers children too.
        Assert.Equal(0, child.Color.A);
        t.Step(0.2);
        Assert.InRange(child.Color.Alpha, 0.3f, 0.7f);
        // Hidden halfway through the fade, so the original colours, including the card's own
        // partial alpha, must be restored rather than the faded ones.
        card.SetActive(false);
        Assert.Equal((Color.Hex("#336699CC"), Color.Hex("#FFC83D")), (card.Color, child.Color));
    }

    [Fact]
    public void One_way_rotation_turns_once_per_hundred_seconds_over_speed()
    {
        var (t, canvas) = Host();
        using var _ = t;
        var view = canvas.AddChild(new RectView("wheel"));
        view.AddComponent(new SelfRotatingOneWay { pulsatingSpeed = 50f, deviateFromSpeed = false, delay = 0f });
        t.Step(1.0, 0.05);
        // Speed 50 means 100 / 50 = 2 seconds a turn, so one second gives about 180 degrees. A
        // 0.05-second frame is 9 degrees, within the margin of 10.
        Assert.InRange(view.Rotation, 170f, 190f);
        t.Step(1.05, 0.05);
        // At 2.05 seconds the total is about 369 degrees, which must wrap to about 9.
        Assert.InRange(view.Rotation, 0f, 30f);
    }
}
