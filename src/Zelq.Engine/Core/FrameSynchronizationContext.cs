using System.Collections.Concurrent;

namespace Zelq.Engine;

/// <summary>
/// Runs posted continuations on the thread that pumps frames, so that <c>await</c> in game code
/// always resumes on the main thread, whatever thread completed the awaited work.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly ManualResetEventSlim posted = new();
    private int mainThreadId;
    private int woken;
    private volatile Action? wakeSignal;

    // A pump drains what is queued, including continuations queued by those it runs, up to this
    // bound; the rest waits for the next frame so a runaway chain cannot freeze a frame.
    private const int MaxCallbacksPerPump = 100_000;

    public FrameSynchronizationContext(int mainThreadId)
    {
        this.mainThreadId = mainThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// Called, from the posting thread, whenever a callback is queued or <see cref="Wake"/> is called:
    /// for a loop that sleeps on something other than <see cref="WaitForWork"/>.
    /// </summary>
    public Action? WakeSignal
    {
        get => wakeSignal;
        set => wakeSignal = value;
    }

    public int PendingCount => queue.Count;

    /// <summary>The thread that runs frames may change in tests; the host re-binds it each frame.</summary>
    internal void BindMainThread(int threadId) => mainThreadId = threadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        posted.Set();
        wakeSignal?.Invoke();
    }

    /// <summary>
    /// Blocks until a callback is queued or <paramref name="timeout"/> passes; true when one is waiting.
    /// A loop with nothing to do between frames (a test waiting on a real server) waits here for the
    /// continuation instead of spinning.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!queue.IsEmpty || Interlocked.Exchange(ref woken, 0) != 0) return true;
        posted.Reset();
        // A post or wake between the look above and the reset must not be lost.
        if (!queue.IsEmpty || Interlocked.Exchange(ref woken, 0) != 0) return true;
        bool signalled = posted.Wait(timeout);
        Interlocked.Exchange(ref woken, 0);
        return signalled || !queue.IsEmpty;
    }

    /// <summary>Ends a <see cref="WaitForWork"/> early without queueing anything; safe from any thread.</summary>
    public void Wake()
    {
        Volatile.Write(ref woken, 1);
        posted.Set();
        wakeSignal?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null));
        posted.Set();
        wakeSignal?.Invoke();
        done.Wait();
        if (failure != null)
            throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued callbacks; returns how many ran. Exceptions go to <paramref name="onError"/>.</summary>
    public int Pump(Action<Exception> onError)
    {
        int count = 0;
        while (count < MaxCallbacksPerPump && queue.TryDequeue(out var item))
        {
            count++;
            try { item.Callback(item.State); }
            catch (Exception e) { onError(e); }
        }
        return count;
    }
}
