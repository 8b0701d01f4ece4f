using System.Net.Sockets;

namespace Zelq.Engine.Platform;

/// <summary>
/// Whether the game backend can be reached: a TCP connection to its host and port is tried every
/// few seconds in the background; the game reads the latest answer without waiting.
/// </summary>
public sealed class BackendReachability : INetworkReachability, IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan IntervalWhileDown = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan connectTimeout = TimeSpan.FromSeconds(3);
    // The first answer is awaited before the game starts, so it must come quickly.
    private static readonly TimeSpan firstTimeout = TimeSpan.FromSeconds(1);

    private readonly string host;
    private readonly int port;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private volatile bool reachable;
    // When the next probe is due, in UTC ticks of the pacing clock; it stays put while that probe runs.
    private long dueTicks = long.MaxValue;
    private volatile TaskCompletionSource wake = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="time">Paces the probes; the connection attempts themselves are real.</param>
    public BackendReachability(Uri backend, TimeProvider? time = null)
    {
        host = backend.IdnHost;
        port = backend.Port;
        this.time = time ?? TimeProvider.System;
        reachable = Probe(firstTimeout).GetAwaiter().GetResult();
        loop = Task.Run(RunAsync);
    }

    public NetworkReachability Current =>
        reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>Probes again at once instead of at the next interval.</summary>
    public void CheckNow()
    {
        Volatile.Write(ref dueTicks, time.GetUtcNow().UtcTicks);
        wake.TrySetResult();
    }

    /// <summary>Whether a probe is due or running: its answer is still to come.</summary>
    public bool IsProbeDue => time.GetUtcNow().UtcTicks >= Volatile.Read(ref dueTicks);

    private async Task RunAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var woken = wake.Task;
            var pause = reachable ? Interval : IntervalWhileDown;
            if (!woken.IsCompleted) Volatile.Write(ref dueTicks, (time.GetUtcNow() + pause).UtcTicks);
            try
            {
                await Task.WhenAny(Task.Delay(pause, time, stop.Token), woken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            if (stop.IsCancellationRequested) return;
            if (woken.IsCompleted) wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
            reachable = await Probe(connectTimeout).ConfigureAwait(false);
        }
    }

    private async Task<bool> Probe(TimeSpan within)
    {
        using var tcp = new TcpClient();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // The attempt's own limit is on the wall clock: it bounds a real connection.
        timeout.CancelAfter(within);
        try
        {
            await tcp.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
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
