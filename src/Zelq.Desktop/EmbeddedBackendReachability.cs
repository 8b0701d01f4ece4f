using Zelq.Engine.Platform;

namespace Zelq.Desktop;

/// <summary>
/// The embedded backend's reachability while it starts behind the splash screen: not reachable until
/// the server listens and the game has its address, then whatever the probe of that address says.
/// The game's online start waits for reachability, so it waits for the server without knowing of it.
/// </summary>
internal sealed class EmbeddedBackendReachability : INetworkReachability, IDisposable
{
    private volatile BackendReachability? probe;
    private bool disposed;

    public NetworkReachability Current => probe?.Current ?? NetworkReachability.NotReachable;

    public void CheckNow() => probe?.CheckNow();

    /// <summary>Hands over the probe of the started server; called once, on the game's thread.</summary>
    public void Attach(BackendReachability started)
    {
        if (disposed)
        {
            started.Dispose();
            return;
        }
        probe = started;
    }

    public void Dispose()
    {
        disposed = true;
        probe?.Dispose();
    }
}
