using System.Net.Sockets;
using Zelq.Engine.Platform;

namespace Zelq.Desktop;

/// <summary>
/// Whether the game backend can be reached: a TCP connection to its host and port is tried every
/// few seconds in the background; the game reads the latest answer without waiting.
/// </summary>
internal sealed class BackendReachability : INetworkReachability, IDisposable
{
    private static readonly TimeSpan interval = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan intervalWhileDown = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan connectTimeout = TimeSpan.FromSeconds(3);
    // The first answer is awaited before the game starts, so it must come quickly.
    private static readonly TimeSpan firstTimeout = TimeSpan.FromSeconds(1);

    private readonly string host;
    private readonly int port;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private volatile bool reachable;

    public BackendReachability(Uri backend)
    {
        host = backend.IdnHost;
        port = backend.Port;
        reachable = Probe(firstTimeout).GetAwaiter().GetResult();
        loop = Task.Run(RunAsync);
    }

    public NetworkReachability Current =>
        reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    private async Task RunAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(reachable ? interval : intervalWhileDown, stop.Token); }
            catch (OperationCanceledException) { return; }
            reachable = await Probe(connectTimeout);
        }
    }

    private async Task<bool> Probe(TimeSpan within)
    {
        using var tcp = new TcpClient();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(within);
        try
        {
            await tcp.ConnectAsync(host, port, timeout.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
