/*
 * Listens on a loopback port, opens one connection to the target for each client that connects,
 * and pumps bytes both ways. Only the client's direction is recorded, in one stream per
 * connection, and Requests parses copies of those streams on demand. The accept loop, the relays
 * and the readers run concurrently and share the lists under one lock. Disposal cancels the loops
 * and waits for them before it returns.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelq.Game.Tests.Online;

/// <summary>
/// A loopback TCP relay in front of a server that keeps every byte the client sent, so a test can read
/// each HTTP request (request line, headers in wire order, body) exactly as the server received it.
/// </summary>
public sealed class RecordingRelay : IAsyncDisposable
{
    public sealed record Request(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
    {
        public string Path => Target.Split('?')[0];

        /// <summary>
        /// Ignores case, takes the first of repeated headers, and gives null when the header is
        /// missing.
        /// </summary>
        public string? Header(string name) =>
            Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; BaseUrl reads the chosen one after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly CancellationTokenSource stop = new();
    // Guards the recorded bytes of every connection and the list of running relays.
    private readonly List<MemoryStream> connections = new();
    private readonly List<Task> relays = new();
    private readonly Task accepting;

    public RecordingRelay(string targetBaseUrl)
    {
        target = new Uri(targetBaseUrl);
        listener.Start();
        accepting = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // The task is kept, not awaited, so further clients can connect while DisposeAsync
                // can still wait for it.
                lock (connections) relays.Add(RelayAsync(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
    }

    private async Task RelayAsync(TcpClient client)
    {
        var record = new MemoryStream();
        lock (connections) connections.Add(record);
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(target.Host, target.Port, stop.Token);
#pragma warning disable CA2025 // both pumps are awaited below, before the connections are disposed
                var up = PumpAsync(client.GetStream(), server.GetStream(), record);
                var down = PumpAsync(server.GetStream(), client.GetStream(), null);
#pragma warning restore CA2025
                // Either side ending its stream ends the whole connection.
                await Task.WhenAny(up, down);
                // Closing both ends ends the other pump too; it is awaited before the streams go.
                client.Close();
                server.Close();
                await Task.WhenAll(up, down);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
        }
    }

    private async Task PumpAsync(Stream from, Stream to, MemoryStream? record)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                // Recorded before it is forwarded, so by the time a client has its answer, the
                // request is already in the record.
                if (record is not null) lock (connections) record.Write(buffer, 0, read);
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>Every complete request sent so far, connection by connection.</summary>
    public List<Request> Requests
    {
        get
        {
            List<byte[]> all;
            // Copies under the lock and parses outside it, so pumps are held up only for the copy.
            lock (connections) all = connections.Select(c => c.ToArray()).ToList();
            return all.SelectMany(Parse).ToList();
        }
    }

    private static IEnumerable<Request> Parse(byte[] bytes)
    {
        int at = 0;
        while (true)
        {
            int end = IndexOf(bytes, "\r\n\r\n"u8, at);
            if (end < 0) yield break;
            // Latin1 maps each byte to one character, so no header byte is lost.
            var lines = Encoding.Latin1.GetString(bytes, at, end - at).Split("\r\n");
            var start = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2))
                .Select(p => new KeyValuePair<string, string>(p[0], p.Length > 1 ? p[1].Trim() : "")).ToList();
            // Without a valid Content-Length the body counts as empty.
            int length = int.TryParse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value, out int n) ? n : 0;
            int bodyStart = end + 4;
            // The body has not fully arrived; a later read of Requests will include it.
            if (bodyStart + length > bytes.Length) yield break;
            yield return new Request(start[0], start[1], headers, Encoding.UTF8.GetString(bytes, bodyStart, length));
            // The next request on a kept-open connection starts right after this body.
            at = bodyStart + length;
        }
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> pattern, int from)
    {
        int i = bytes.AsSpan(from).IndexOf(pattern);
        // The search result is relative to the slice: found at 20 when starting from 100 gives
        // 120.
        return i < 0 ? -1 : from + i;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Dispose();
        // Once the accept loop has ended no relay can be added, so the list copied below is
        // complete.
        await accepting;
        Task[] running;
        lock (connections) running = relays.ToArray();
        await Task.WhenAll(running);
        // Disposed last, because the pumps use its token until they end.
        stop.Dispose();
    }
}
