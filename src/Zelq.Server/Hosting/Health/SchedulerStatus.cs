namespace Zelq.Server.Hosting.Health;

/// <summary>When the background loop last finished a pass, and whether its newest pass failed.</summary>
internal sealed class SchedulerStatus
{
    private readonly Lock gate = new();
    private DateTimeOffset? lastTick;
    private DateTimeOffset? lastFailure;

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
}
