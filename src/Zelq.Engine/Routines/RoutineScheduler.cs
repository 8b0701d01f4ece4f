using System.Collections;

namespace Zelq.Engine.Routines;

/// <summary>Runs the routines of one host, once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly GameHost host;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> endOfFrame = new();
    private bool inEndOfFrame;

    internal RoutineScheduler(GameHost host) => this.host = host;

    public int Count => routines.Count;

    internal Routine Start(IEnumerator body, Node owner, Component? ownerComponent)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner, ownerComponent);
        routines.Add(routine);
        // Like an ordinary call, the routine runs at once up to its first wait.
        routine.Advance();
        return routine;
    }

    internal void Remove(Routine routine)
    {
        routines.Remove(routine);
        endOfFrame.Remove(routine);
    }

    internal void StopOwnedBy(Node owner)
    {
        foreach (var r in routines.ToArray())
            if (r.Owner == owner) r.Stop();
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in routines.ToArray())
            if (r.OwnerComponent == owner) r.Stop();
    }

    /// <summary>Records what a routine waits for; false when the wait is already over and it goes on now.</summary>
    internal bool BeginWait(Routine routine, object? yielded)
    {
        routine.Wait = yielded;
        routine.WaitFrame = host.Time.frameCount;
        switch (yielded)
        {
            case WaitForSeconds w:
                routine.ResumeAt = host.Time.time + w.seconds;
                return true;
            case WaitForSecondsRealtime w:
                routine.ResumeAt = host.Time.realtimeSinceStartup + w.seconds;
                return true;
            case WaitForNextSecond:
                routine.ResumeAt = NextWholeSecond();
                return true;
            case LazyWaitUntil lazy:
                if (lazy.Holds) return false;
                routine.ResumeAt = NextWholeSecond();
                return true;
            case WaitForEndOfFrame:
                // A routine that waits for the end of the frame while the frame is ending waits for the next one.
                if (!inEndOfFrame) endOfFrame.Add(routine);
                return true;
            case CustomYieldInstruction c:
                return c.keepWaiting;
            case Routine other:
                return !other.IsDone;
            case Task t:
                if (t.IsCompleted) return false;
                // A window that sleeps between frames wakes when the task is done.
                t.ContinueWith(static (_, context) => ((FrameSynchronizationContext)context!).Wake(),
                    host.SyncContext, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                return true;
            default:
                return true; // null or anything else: the next frame
        }
    }

    /// <summary>
    /// Seconds until the first routine can go on: zero when one waits for the next frame or for a
    /// condition that only a frame can check, infinite when none waits for time.
    /// </summary>
    internal double SecondsUntilDue()
    {
        double soonest = double.PositiveInfinity;
        foreach (var r in routines)
        {
            if (r.IsDone) continue;
            switch (r.Wait)
            {
                case WaitForSeconds:
                    float scale = host.Time.timeScale;
                    if (scale > 0) soonest = Math.Min(soonest, (r.ResumeAt - host.Time.time) / scale);
                    break;
                case WaitForSecondsRealtime or WaitForNextSecond or LazyWaitUntil:
                    soonest = Math.Min(soonest, r.ResumeAt - host.Time.realtimeSinceStartup);
                    break;
                case Task t when !t.IsCompleted:
                    break; // wakes the window when it completes
                case Routine other when !other.IsDone:
                    break; // finishes in a frame, which then keeps frames coming
                default:
                    return 0;
            }
        }
        return Math.Max(0, soonest);
    }

    /// <summary>The real time since start-up at which the clock next passes a whole second.</summary>
    private double NextWholeSecond() => host.Time.realtimeSinceStartup + WaitForNextSecond.SecondsUntilNext(host.Clock.GetUtcNow());

    private bool IsReady(Routine routine)
    {
        long frame = host.Time.frameCount;
        switch (routine.Wait)
        {
            case WaitForSeconds:
                return frame > routine.WaitFrame && host.Time.time >= routine.ResumeAt - 1e-9;
            case WaitForSecondsRealtime or WaitForNextSecond:
                return frame > routine.WaitFrame && host.Time.realtimeSinceStartup >= routine.ResumeAt - 1e-9;
            case LazyWaitUntil lazy:
                if (lazy.Holds) return true;
                // Looked at again by the next whole second at the latest.
                if (host.Time.realtimeSinceStartup >= routine.ResumeAt - 1e-9)
                    routine.ResumeAt = NextWholeSecond();
                return false;
            case WaitForEndOfFrame:
                return false; // resumed by the end-of-frame pass only
            case CustomYieldInstruction c:
                return !c.keepWaiting;
            case Routine other:
                return other.IsDone;
            case Task t:
                return t.IsCompleted;
            default:
                return frame > routine.WaitFrame;
        }
    }

    /// <summary>The per-frame pass: every routine whose wait is over goes on.</summary>
    internal void Tick()
    {
        foreach (var routine in routines.ToArray())
        {
            if (routine.IsDone || !IsReady(routine)) continue;
            routine.Advance();
        }
    }

    internal void TickEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            var due = endOfFrame.ToArray();
            endOfFrame.Clear();
            foreach (var routine in due)
                if (!routine.IsDone) routine.Advance();
        }
        finally
        {
            inEndOfFrame = false;
        }
        // Routines that asked for the end of a frame during this pass get the next one.
        foreach (var r in routines)
            if (r.Wait is WaitForEndOfFrame && !endOfFrame.Contains(r))
                endOfFrame.Add(r);
    }
}
