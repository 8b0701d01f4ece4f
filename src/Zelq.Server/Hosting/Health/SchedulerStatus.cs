namespace Zelq.Server.Hosting.Health;

/// <summary>When the background loop last finished a pass, and whether its newest pass failed.</summary>
internal sealed class SchedulerStatus
{
    private readonly Lock gate = new();
    private DateTimeOffset? lastTick;
    private DateTimeOffset? lastFailure;
    private long sleeps;
    private DateTimeOffset sleepUntil;
    private TaskCompletionSource nextSleep = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Whether a loop runs at all (an embedded test server may drive draws by hand).</summary>
    public bool Running { get; set; }

    public (DateTimeOffset? LastTick, DateTimeOffset? LastFailure) Read()
    {
        lock (gate) return (lastTick, lastFailure);
    }

    public void Ticked(DateTimeOffset at)
    {
        lock (gate)
        {
            lastTick = at;
            lastFailure = null;
        }
    }

    public void Failed(DateTimeOffset at)
    {
        lock (gate) lastFailure = at;
    }

    /// <summary>How many times the loop went to sleep, and until when it sleeps last.</summary>
    public (long Count, DateTimeOffset Until) LastSleep
    {
        get
        {
            lock (gate) return (sleeps, sleepUntil);
        }
    }

    /// <summary>Called once the timer of the loop's sleep is set.</summary>
    public void Sleeping(DateTimeOffset until)
    {
        TaskCompletionSource slept;
        lock (gate)
        {
            sleeps++;
            sleepUntil = until;
            slept = nextSleep;
            nextSleep = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        slept.TrySetResult();
    }

    /// <summary>Until when the loop sleeps, once it has gone to sleep more than <paramref name="count"/> times.</summary>
    public async Task<DateTimeOffset> SleptAsync(long count)
    {
        while (true)
        {
            Task slept;
            lock (gate)
            {
                if (sleeps > count) return sleepUntil;
                slept = nextSleep.Task;
            }
            await slept.ConfigureAwait(false);
        }
    }
}
