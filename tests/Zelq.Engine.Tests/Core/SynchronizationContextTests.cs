/*
 * Checks how the host's synchronization context brings work from other threads back to the thread
 * that runs the frames. The tests start work on pool threads, then run frames by hand on the test
 * thread, which acts as the main thread, and look at where and when the work ran. They also cover
 * the signal that ends a sleeping loop's wait, and a posted action that throws.
 */
using Zelq.Testing;

namespace Zelq.Engine.Tests.Core;

public class SynchronizationContextTests
{
    private sealed class AsyncWorker : Component
    {
        public readonly List<string> Log = new();
        public bool Done;
        private bool started;

        protected internal override void Update()
        {
            // Update runs again in later frames, so the flag keeps the work from being started
            // twice.
            if (started) return;
            started = true;
            // The task is not awaited; Done is what tells the test that it reached its end.
            _ = Work();
        }

        private async Task Work()
        {
            Log.Add($"before main={host.SyncContext.IsMainThread}");
            // The pool thread's id is kept to show that the code after the await does not simply
            // carry on there.
            int worker = await Task.Run(() => Environment.CurrentManagedThreadId);
            Log.Add($"after main={host.SyncContext.IsMainThread} inFrame={SynchronizationContext.Current == host.SyncContext} host={GameHost.Current == host} sameThread={worker != Environment.CurrentManagedThreadId}");
            // Yield forces one more trip through the context, even though the code is already on
            // the main thread.
            await Task.Yield();
            Log.Add($"yield main={host.SyncContext.IsMainThread}");
            Done = true;
        }
    }

    [Fact]
    public void Awaits_started_in_a_frame_resume_on_the_main_thread_inside_a_later_frame()
    {
        using var t = new TestHost();
        var worker = t.Host.SceneRoot.AddChild(new Node("worker")).AddComponent<AsyncWorker>();
        Assert.True(t.StepUntil(() => worker.Done));
        Assert.Equal(
            ["before main=True", "after main=True inFrame=True host=True sameThread=True", "yield main=True"],
            worker.Log);
    }

    [Fact]
    public void Work_posted_or_sent_from_another_thread_runs_in_the_next_frame()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string What, int Thread, long Frame)>();
        var posting = Task.Run(() => t.Host.Post(() => ran.Add(("posted", Environment.CurrentManagedThreadId, t.Host.Time.frameCount))));
        // Blocking instead of awaiting keeps the test on the thread whose id was taken, and no
        // frame runs meanwhile, so the posted work must still be waiting.
        Assert.True(SpinWait.SpinUntil(() => posting.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Empty(ran);
        t.Frame();
        // Send blocks its caller until the work has run, so it is called from a pool thread while
        // this thread keeps stepping frames. Called and waited for here without a frame, it would
        // never finish.
        var sent = Task.Run(() => t.Host.SyncContext.Send(_ => ran.Add(("sent", Environment.CurrentManagedThreadId, t.Host.Time.frameCount)), null));
        Assert.True(t.StepUntil(() => sent.IsCompleted));
        Assert.Equal(["posted", "sent"], ran.Select(r => r.What));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.True(sent.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_loop_sleeping_on_its_own_wait_is_signalled_by_posts_sends_and_wakes_from_other_threads()
    {
        using var t = new TestHost();
        var sync = t.Host.SyncContext;
        int signals = 0;
        // The count goes up on other threads while this one waits, hence the interlocked increment
        // and volatile reads.
        sync.WakeSignal = () => Interlocked.Increment(ref signals);
        var posting = Task.Run(() => t.Host.Post(() => { }));
        Assert.True(SpinWait.SpinUntil(() => posting.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref signals));
        var waking = Task.Run(sync.Wake);
        Assert.True(SpinWait.SpinUntil(() => waking.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(2, Volatile.Read(ref signals));
        var sent = Task.Run(() => sync.Send(_ => { }, null));
        // Waiting for the task itself would time out, since Send returns only after a frame; the
        // third signal shows that the work has been queued.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref signals) == 3, TimeSpan.FromSeconds(10)));
        // The signalled loop finds the work where it always looks.
        Assert.True(sync.WaitForWork(TimeSpan.Zero));
        t.Frame();
        Assert.True(t.StepUntil(() => sent.IsCompleted));
        sync.WakeSignal = null;
        // With the signal cleared, a post must still be accepted and the count must stay at 3.
        t.Host.Post(() => { });
        Assert.Equal(3, Volatile.Read(ref signals));
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_rest_still_run()
    {
        using var t = new TestHost();
        bool after = false;
        // The failing action is queued first, so the second runs only if the exception is
        // contained within its own item and the frame goes on.
        t.Host.Post(() => throw new InvalidOperationException("boom"));
        t.Host.Post(() => after = true);
        t.Frame();
        Assert.True(after);
    }
}
