using Microsoft.Extensions.Logging;
using System.Collections;

namespace Zelq.Engine.Routines;

/// <summary>
/// A running iterator routine. It can be stopped, yielded from another routine to wait for it, or
/// awaited through <see cref="Completion"/> (true when it ran to its end, false when stopped).
/// </summary>
public sealed class Routine
{
    private static ILogger Logger => Log.For<Routine>();

    private readonly Stack<IEnumerator> stack = new();
    private readonly TaskCompletionSource<bool> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly RoutineScheduler scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Node owner, Component? ownerComponent)
    {
        this.scheduler = scheduler;
        stack.Push(body);
        Owner = owner;
        OwnerComponent = ownerComponent;
    }

    public Node Owner { get; }
    public Component? OwnerComponent { get; }
    public bool IsDone { get; private set; }
    public bool WasStopped { get; private set; }
    public Task<bool> Completion => completion.Task;

    // What the routine waits for now, and the frame in which the wait started.
    internal object? Wait;
    internal long WaitFrame;
    internal double ResumeAt;

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish(false);
    }

    internal void Finish(bool ranToEnd)
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Wait = null;
        scheduler.Remove(this);
        completion.TrySetResult(ranToEnd);
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Routine on '{Owner}' failed", Owner.Path);
                Finish(false);
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish(true);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            if (scheduler.BeginWait(this, yielded))
                return;
        }
    }
}
