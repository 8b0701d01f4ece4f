using System.Collections;
using Zelq.Engine.Animation;
using Zelq.Engine.Input;
using Zelq.Engine.Routines;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Core;

/// <summary>What a window that sleeps between frames is told about when the game needs the next one.</summary>
public class FrameNeedTests
{
    private static Node Probe(TestHost t)
    {
        var node = new Node("probe");
        t.Host.SceneRoot.AddChild(node);
        t.Frames(2);
        return node;
    }

    [Fact]
    public void A_game_at_rest_needs_no_frame_until_its_first_timer_and_then_gets_its_second_on_time()
    {
        using var t = new TestHost();
        var node = Probe(t);
        Assert.Equal(Timeout.InfiniteTimeSpan, t.Host.TimeUntilFrameNeeded());

        int ticks = 0;
        IEnumerator Countdown()
        {
            while (true)
            {
                ticks++;
                yield return new WaitForSeconds(1);
            }
        }
        IEnumerator Poll()
        {
            while (true) yield return new WaitForSecondsRealtime(2);
        }
        node.StartRoutine(Countdown());
        node.StartRoutine(Poll());
        t.Frame();
        double f = TestHost.FrameSeconds;
        Assert.Equal(1 - f, t.Host.TimeUntilFrameNeeded().TotalSeconds, 3);

        // Game seconds stretch with the time scale; real ones do not, and a stopped game waits for them only.
        t.Frame(0.4);
        t.Host.Time.timeScale = 0.5f;
        Assert.Equal((1 - f - 0.4) / 0.5, t.Host.TimeUntilFrameNeeded().TotalSeconds, 3);
        t.Host.Time.timeScale = 0;
        Assert.Equal(2 - f - 0.4, t.Host.TimeUntilFrameNeeded().TotalSeconds, 3);

        // One long step, as after a window that slept, moves the countdown on time.
        t.Host.Time.timeScale = 1;
        t.Frame(t.Host.TimeUntilFrameNeeded().TotalSeconds + 0.001);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public async Task Frames_are_needed_at_once_for_input_tweens_posted_work_requests_and_routines_that_wait_for_frames()
    {
        var cases = new (string Name, Action<TestHost, Node> Start)[]
        {
            ("next-frame routine", (_, n) => n.StartRoutine(Frames())),
            ("condition", (_, n) => n.StartRoutine(Until())),
            ("tween", (t, n) => t.Host.Tweens.Add(new DelayedCall(n, 5f, () => { }))),
            ("posted work", (t, _) => t.Host.Post(() => { })),
            ("request", (t, _) => t.Host.RequestFrame()),
            ("pointer press", (t, _) => t.Host.Input.Inject(new InjectedInput.PointerDown(new System.Numerics.Vector2(10, 10)))),
        };
        foreach (var (name, start) in cases)
        {
            using var t = new TestHost();
            var node = Probe(t);
            start(t, node);
            Assert.True(t.Host.TimeUntilFrameNeeded() == TimeSpan.Zero, name);
        }

        // A request from another thread also ends the window's wait.
        using var host = new TestHost();
        Assert.False(host.Host.SyncContext.WaitForWork(TimeSpan.Zero));
        await Task.Run(host.Host.RequestFrame);
        Assert.True(host.Host.SyncContext.WaitForWork(TimeSpan.Zero));

        static IEnumerator Frames() { while (true) yield return null; }
        static IEnumerator Until() { yield return new WaitUntil(() => false); }
    }

    [Fact]
    public void Routines_that_wait_for_the_next_second_started_out_of_phase_wake_together_on_the_clock_s_whole_second()
    {
        using var t = new TestHost(start: new DateTimeOffset(2026, 12, 23, 12, 0, 0, 400, TimeSpan.Zero));
        var node = Probe(t);
        var ticks = new List<(string Who, DateTimeOffset At)>();
        IEnumerator Label(string who)
        {
            while (true)
            {
                ticks.Add((who, t.Clock.GetUtcNow()));
                yield return WaitForNextSecond.Instance;
            }
        }
        node.StartRoutine(Label("a"));
        t.Step(0.3);
        node.StartRoutine(Label("b"));
        ticks.Clear();

        // Started 0.3 s apart, both are due just past 12:00:01; the game's time scale does not matter.
        t.Host.Time.timeScale = 0.25f;
        var now = t.Clock.GetUtcNow();
        var due = t.Host.TimeUntilFrameNeeded();
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 12, 0, 1, TimeSpan.Zero), (now + due).AddMilliseconds(-1), TimeSpan.FromMilliseconds(1));

        // A window that sleeps until then wakes once for both, and again a second later.
        t.Frame(due.TotalSeconds);
        Assert.Equal(["a", "b"], ticks.Select(x => x.Who));
        Assert.All(ticks, x => Assert.Equal(1, x.At.Second));
        t.Frame(0.5);
        Assert.Equal(2, ticks.Count);
        t.Frame(t.Host.TimeUntilFrameNeeded().TotalSeconds);
        Assert.Equal(4, ticks.Count);
        Assert.All(ticks.Skip(2), x => Assert.Equal(2, x.At.Second));
    }

    [Fact]
    public void A_lazy_condition_keeps_no_frames_coming_and_is_seen_in_the_next_frame_that_runs_or_at_the_whole_second()
    {
        using var t = new TestHost(start: new DateTimeOffset(2026, 12, 23, 12, 0, 0, 400, TimeSpan.Zero));
        var node = Probe(t);
        bool ready = false;
        int passed = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return new LazyWaitUntil(() => ready);
                passed++;
                ready = false;
            }
        }
        node.StartRoutine(Body());
        t.Frame();
        // Asleep until the next whole second, not woken every frame.
        Assert.Equal(1.001 - t.Clock.GetUtcNow().Millisecond / 1000.0, t.Host.TimeUntilFrameNeeded().TotalSeconds, 2);

        // Work that runs a frame anyway (an answer posted to the main thread) is seen there.
        t.Host.Post(() => ready = true);
        t.Frame();
        t.Frame();
        Assert.Equal(1, passed);

        // Changed without a frame of its own: seen at the whole second the window wakes for.
        ready = true;
        t.Frame(t.Host.TimeUntilFrameNeeded().TotalSeconds);
        Assert.Equal(2, passed);
        Assert.Equal(1, t.Clock.GetUtcNow().Second);
        Assert.True(t.Host.TimeUntilFrameNeeded() > TimeSpan.FromSeconds(0.9));
    }

    [Fact]
    public void A_timed_request_brings_the_frame_forward_and_lasts_for_that_frame_only()
    {
        using var t = new TestHost();
        var node = Probe(t);
        IEnumerator Poll() { while (true) yield return new WaitForSecondsRealtime(1); }
        node.StartRoutine(Poll());
        t.Frame();
        t.Host.RequestFrameIn(TimeSpan.FromSeconds(0.25));
        t.Host.RequestFrameIn(TimeSpan.FromSeconds(0.5)); // the sooner one holds
        Assert.Equal(0.25, t.Host.TimeUntilFrameNeeded().TotalSeconds, 3);
        t.Frame(0.25);
        Assert.Equal(0.75 - TestHost.FrameSeconds, t.Host.TimeUntilFrameNeeded().TotalSeconds, 3);
    }

    [Fact]
    public async Task A_routine_waiting_for_a_task_wakes_a_sleeping_window_when_the_task_completes()
    {
        using var t = new TestHost();
        var node = Probe(t);
        var answer = new TaskCompletionSource();
        IEnumerator Body() { yield return answer.Task; }
        node.StartRoutine(Body());
        t.Frame();
        Assert.Equal(Timeout.InfiniteTimeSpan, t.Host.TimeUntilFrameNeeded());

        Assert.False(t.Host.SyncContext.WaitForWork(TimeSpan.Zero));
        await Task.Run(answer.SetResult);
        Assert.True(t.Host.SyncContext.WaitForWork(TimeSpan.FromSeconds(10)));
        Assert.Equal(TimeSpan.Zero, t.Host.TimeUntilFrameNeeded());
    }
}
