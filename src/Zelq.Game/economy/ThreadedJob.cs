namespace Zelq.Game.Economy;

/// <summary>A one-shot job that runs on a thread-pool thread.</summary>
public abstract class ThreadedJob
{
    public delegate void OnJobCompleted();

    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Invoked on the worker thread once the job has run.</summary>
    public OnJobCompleted? Callback;

    /// <summary>Managed id of the worker thread running the job; -1 until it begins.</summary>
    public int trackedTid = -1;

    /// <summary>Completes once the job has run and its notice has been invoked.</summary>
    public Task Completion => completion.Task;

    public void Start(OnJobCompleted? callback)
    {
        Callback = callback;
        trackedTid = -1;
        ThreadPool.QueueUserWorkItem(_ => Run());
    }

    public void Run()
    {
        try
        {
            trackedTid = Environment.CurrentManagedThreadId;
            ThreadFunction();
            Callback?.Invoke();
        }
        catch (Exception e)
        {
            // An exception on a pool thread would end the process; a failed job must not.
            Zelq.Engine.Log.Error(e, $"{GetType().Name} failed");
        }
        finally
        {
            completion.TrySetResult();
        }
    }

    protected abstract void ThreadFunction();
}
