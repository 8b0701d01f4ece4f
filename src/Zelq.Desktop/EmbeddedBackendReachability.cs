using Zelq.Engine.Platform;

namespace Zelq.Desktop;

/// <summary>
/// The embedded backend's reachability while it starts behind the splash screen: not reachable until
/// the server listens and the game has its address, then whatever the probe of that address says.
/// The game's online start waits for reachability, so it waits for the server without knowing of it.
/// </summary>
internal sealed class EmbeddedBackendReachability : INetworkReachability, IDisposable
{
    private readonly Lock gate = new();
    private BackendReachability? probe;
    private volatile BackendReachability? answering;
    private bool disposed;

    public NetworkReachability Current => answering?.Current ?? NetworkReachability.NotReachable;

    public void CheckNow() => answering?.CheckNow();

    /// <summary>
    /// Keeps the probe of the started server, from any thread; it answers once <see cref="Open"/> is
    /// called. False (and the probe disposed) when this was disposed first.
    /// </summary>
    public bool Hold(BackendReachability started)
    {
        lock (gate)
        {
            if (!disposed)
            {
                probe = started;
                return true;
            }
        }
        started.Dispose();
        return false;
    }

    /// <summary>Lets the held probe answer; called on the game's thread once the address is in its settings.</summary>
    public void Open()
    {
        lock (gate) answering = probe;
    }

    public void Dispose()
    {
        BackendReachability? held;
        lock (gate)
        {
            disposed = true;
            held = probe;
            probe = null;
            answering = null;
        }
        held?.Dispose();
    }
}
