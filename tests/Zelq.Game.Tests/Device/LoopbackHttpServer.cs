/*
 * Accepts requests on a background loop and handles each in its own task, which counts the path,
 * waits at a shared gate and then sends the configured answer. Tests set answers and open or close
 * the gate from their own thread while the loop runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Zelq.Game.Tests.Device;

/// <summary>A small HTTP server on 127.0.0.1 with fixed answers per path; it counts requests and can hold them.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    /// <summary>
    /// Volatile because a test swaps the gate while handler tasks read it.
    /// </summary>
    private volatile TaskCompletionSource gate = Open();

    public LoopbackHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public void Answer(string path, int status, byte[] body) => routes[path] = (status, body);

    public int Hits(string path) => hits.GetValueOrDefault(path);

    /// <summary>Requests wait for <see cref="Release"/> from now on.</summary>
    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// TrySetResult tolerates an already open gate, as when Dispose follows an earlier Release.
    /// </summary>
    public void Release() => gate.TrySetResult();

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    public static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is known only after Start.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending call throw, and that ends the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a held request does not stop the next one from being accepted.
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        // Counted before the gate, so held requests already show in Hits. The path has no query:
        // ?v=1 and ?v=2 share one count.
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        await gate.Task;
        // Looked up after the gate, so an answer set during a hold still applies.
        var (status, body) = routes.TryGetValue(path, out var route) ? route : (404, "missing"u8.ToArray());
        try
        {
            context.Response.StatusCode = status;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Release();
        listener.Close();
    }
}
