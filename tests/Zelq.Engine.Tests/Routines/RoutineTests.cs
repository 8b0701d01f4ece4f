/*
 * Tests how coroutines started with StartRoutine on a component or node are paused, resumed and
 * ended. Each test builds a TestHost with a node and a Probe component, starts iterator methods on
 * them and moves time by hand through Frame, Frames and Step, so that nothing depends on the wall
 * clock. The iterators write to captured locals such as a log list or a counter, and the
 * assertions between the time steps read those locals to see how far a body has run. The handle
 * from StartRoutine then tells whether and how the routine ended.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Testing;

namespace Zelq.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Probe : Component;

    [Fact]
    public void Waits_resume_on_game_time_real_time_and_conditions()
    {
        using var t = new TestHost();
        var node = new Node("probe");
        t.Host.SceneRoot.AddChild(node);
        var probe = node.AddComponent<Probe>();
        var log = new List<string>();
        bool flag = false;

        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add("next frame");
            yield return new WaitForSeconds(1);
            log.Add("game second");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
        }

        // StartRoutine runs the body up to its first yield before it returns, so "start" is logged
        // although no frame has run yet.
        probe.StartRoutine(Body());
        Assert.Equal(["start"], log);
        t.Frame();
        Assert.Equal(["start", "next frame"], log);
        // The wait of 1 second is tested from both sides: 0.5 falls short of it, and 0.5 + 0.6 =
        // 1.1 passes it.
        t.Step(0.5);
        Assert.DoesNotContain("game second", log);
        t.Step(0.6);
        Assert.Contains("game second", log);
        t.Frames(3);
        Assert.DoesNotContain("flag", log);
        // The lambda given to WaitUntil captures this variable, not its value at the yield, so
        // setting it here is seen when the condition is next evaluated.
        flag = true;
        t.Frame();
        Assert.Equal("flag", log[^1]);
    }

    [Fact]
    public void Routine_stops_when_its_node_is_deactivated()
    {
        using var t = new TestHost();
        var node = new Node("probe");
        t.Host.SceneRoot.AddChild(node);
        var probe = node.AddComponent<Probe>();
        int ticks = 0;

        IEnumerator Body()
        {
            while (true) { ticks++; yield return null; }
        }

        var routine = probe.StartRoutine(Body());
        t.Frames(2);
        node.SetActive(false);
        // Read after SetActive, so the comparison below covers just the three frames that the
        // inactive node goes through.
        int before = ticks;
        t.Frames(3);
        Assert.Equal(before, ticks);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Builds the host, a node under the scene root and its Probe for the tests below. The caller
    /// owns the host and has to dispose it, which the tests do by binding it to a using variable
    /// named _.
    /// </summary>
    private static (TestHost T, Node Node, Probe Probe) Scene()
    {
        var t = new TestHost();
        var node = t.Host.SceneRoot.AddChild(new Node("probe"));
        return (t, node, node.AddComponent<Probe>());
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_and_game_time_waits_stretch_with_it()
    {
        var (t, _, probe) = Scene();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1); log.Add("real"); }
        IEnumerator Game() { yield return new WaitForSeconds(1); log.Add("game"); }
        // At half speed, 1.05 real seconds are 0.525 game seconds, enough for the real-time wait
        // alone. After the second step 2.05 real seconds make 1.025 game seconds, and the
        // game-time wait ends too.
        t.Host.Time.timeScale = 0.5f;
        probe.StartRoutine(Real());
        probe.StartRoutine(Game());
        t.Step(1.05);
        Assert.Equal(["real"], log);
        t.Step(1);
        Assert.Equal(["real", "game"], log);
    }

    [Fact]
    public void Wait_while_holds_until_the_condition_is_false()
    {
        var (t, _, probe) = Scene();
        using var _ = t;
        bool busy = true, done = false;
        IEnumerator Body() { yield return new WaitWhile(() => busy); done = true; }
        probe.StartRoutine(Body());
        t.Frames(3);
        Assert.False(done);
        busy = false;
        t.Frame();
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_resumes_after_routines_and_posted_continuations_of_the_same_frame()
    {
        var (t, _, probe) = Scene();
        using var _ = t;
        var log = new List<string>();
        // Late is started before Early, so the expected order cannot come from the order of
        // starting. Its end-of-frame wait has to hold it back behind both Early and the callback
        // that Early posts.
        IEnumerator Late() { yield return null; yield return WaitForEndOfFrame.Instance; log.Add("end of frame"); }
        IEnumerator Early() { yield return null; log.Add("routine"); t.Host.Post(() => log.Add("posted")); }
        probe.StartRoutine(Late());
        probe.StartRoutine(Early());
        // The frame count is compared afterwards to prove that all three entries came from a
        // single frame, and that the end-of-frame wait did not slip into the next one.
        long frame = t.Host.Time.frameCount;
        t.Frame();
        Assert.Equal(["routine", "posted", "end of frame"], log);
        Assert.Equal(frame + 1, t.Host.Time.frameCount);
    }

    [Fact]
    public async Task Nested_routines_and_handles_are_waited_for_and_report_how_they_ended()
    {
        var (t, _, probe) = Scene();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.5); log.Add("inner done"); }
        IEnumerator Forever() { while (true) yield return null; }
        var endless = probe.StartRoutine(Forever());
        // Waits in three ways: on a bare iterator, which runs as a nested routine, on the handle
        // of a routine it starts itself, and on the handle of one that ends only by being stopped.
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after nested");
            var child = probe.StartRoutine(Inner());
            yield return child;
            log.Add("after handle");
            yield return endless;
            log.Add("after stopped one");
        }
        var outer = probe.StartRoutine(Outer());
        // Inner runs twice in a row with 0.5 seconds each, so 1.2 seconds cover both waits and
        // leave Outer waiting on the endless routine.
        t.Step(1.2);
        Assert.Equal(["inner", "inner done", "after nested", "inner", "inner done", "after handle"], log);
        // Stopping a routine also releases whoever waits on its handle: Outer goes on in the next
        // frame and finishes. Completion then yields true for the routine that ran to its end and
        // false for the stopped one.
        endless.Stop();
        t.Frame();
        Assert.Equal("after stopped one", log[^1]);
        Assert.True(outer.Completion.IsCompleted);
        Assert.True(await outer.Completion);
        Assert.False(await endless.Completion);
        Assert.True(endless.WasStopped);
    }

    [Fact]
    public void Task_waits_resume_once_the_task_is_done_whatever_its_outcome()
    {
        var (t, _, probe) = Scene();
        using var _ = t;
        var ok = new TaskCompletionSource<int>();
        var failing = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitForTask(ok.Task);
            log.Add("value " + ok.Task.Result);
            // A task can be yielded directly as well as wrapped in WaitForTask. Its fault is not
            // thrown into the body, which resumes and can inspect the task itself.
            yield return failing.Task;
            log.Add("faulted " + failing.Task.IsFaulted);
        }
        probe.StartRoutine(Body());
        t.Frames(3);
        Assert.Empty(log);
        ok.SetResult(7);
        t.Frame();
        failing.SetException(new InvalidOperationException("no"));
        t.Frame();
        Assert.Equal(["value 7", "faulted True"], log);
    }

    [Fact]
    public async Task Routines_stop_with_their_component_or_node_and_a_failing_routine_ends_alone()
    {
        var (t, node, probe) = Scene();
        using var _ = t;
        int componentTicks = 0, nodeTicks = 0, otherTicks = 0;
        // Ticks once while being started and then once per frame, which is where the expected
        // totals below come from.
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        IEnumerator Fail() { yield return null; throw new InvalidOperationException("boom"); }
        var ofComponent = probe.StartRoutine(Count(() => componentTicks++));
        var ofNode = node.StartRoutine(Count(() => nodeTicks++));
        var failing = probe.StartRoutine(Fail());
        var other = t.Host.SceneRoot.AddChild(new Node("other")).AddComponent<Probe>();
        other.StartRoutine(Count(() => otherTicks++));

        t.Frames(2);
        // Fail throws in the first of the two frames. The exception does not come out of Frames;
        // it shows as a handle that is done with a Completion of false.
        Assert.True(failing.IsDone);
        Assert.False(await failing.Completion);
        probe.enabled = false; // the component's routines stop, the node's go on
        t.Frames(2);
        Assert.True(ofComponent.IsDone);
        // One tick at the start plus 2 + 2 frames make 5, so disabling the component did not cost
        // the node's own routine a frame. Two more frames bring the other node to 7.
        Assert.Equal(5, nodeTicks);
        node.Destroy();
        t.Frames(2);
        Assert.True(ofNode.IsDone);
        Assert.Equal(7, otherTicks); // routines of other nodes run on
        // The node is destroyed by now, so its component refuses a new routine with an exception
        // instead of returning a handle.
        Assert.Throws<InvalidOperationException>(() => probe.StartRoutine(Count(() => { })));
    }
}
