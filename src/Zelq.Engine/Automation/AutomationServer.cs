/*
 * Accepts loopback connections on a background task and serves each one on a task of its own,
 * reading a line, parsing it and writing one answer. Commands cross to the game through the
 * agent's queue as PendingCommand objects, and the connection waits for that answer before it
 * reads the next line, so answers keep the order of requests. The stopping token is shared by the
 * accept loop and the connections; Dispose cancels it first, so that the errors that follow count
 * as shutdown.
 */
using Microsoft.Extensions.Logging;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Zelq.Engine.Automation;

/// <summary>
/// A line protocol on a loopback TCP port for tests and tools: one command per line, one JSON
/// answer per line ({"ok":true,...} or {"ok":false,"error":"..."}). Commands run on the game's
/// main thread; see <see cref="AutomationCommand.Usage"/> for the list. Start it on the main thread.
/// </summary>
public sealed class AutomationServer : IDisposable
{
    private static ILogger Logger => Log.For<AutomationServer>();

    private const int MaxLineBytes = 64 * 1024;

    private readonly TcpListener listener;
    private readonly AutomationAgent agent;
    private readonly Node agentNode;
    private readonly AutomationOptions options;
    private readonly GameHost host;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task acceptLoop;
    /// <summary>
    /// An int rather than a bool, because Dispose swaps it with Interlocked.Exchange.
    /// </summary>
    private int disposed;

    private AutomationServer(GameHost host, AutomationOptions options)
    {
        this.options = options;
        this.host = host;
        listener = new TcpListener(IPAddress.Loopback, options.Port);
        // Listening comes before the node is added, so a port that is taken throws without leaving
        // a node in the host.
        listener.Start();
        // Asking for port 0 makes the system choose one, which can be read only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;

        // The persistent root keeps the agent alive across scene loads.
        agentNode = host.PersistentRoot.AddChild(new Node("Automation"));
        agent = agentNode.AddComponent(new AutomationAgent());
        agent.Configure(options);
        // Started last, because a connection may use the agent and the options as soon as it is
        // accepted.
        acceptLoop = Task.Run(AcceptAsync);
    }

    /// <summary>Starts listening on 127.0.0.1; throws <see cref="SocketException"/> when the port is taken.</summary>
    public static AutomationServer Start(GameHost host, AutomationOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (options.Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(options), $"Port {options.Port} is not a TCP port.");
        return new AutomationServer(host, options);
    }

    /// <summary>The port it listens on (the chosen one when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>A fresh random token, written to <paramref name="path"/> readable by the current user only.</summary>
    public static string CreateTokenFile(string path)
    {
        // 32 random bytes become 64 lower-case hex characters. The token guards a server only once
        // the caller passes it in AutomationOptions.Token.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // GetFullPath gives a bare file name a directory part, which CreateDirectory needs.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var file = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting the mode at creation means a new file does not exist with wider permissions even
        // briefly. The property is not supported on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, file))
            stream.Write(Encoding.ASCII.GetBytes(token));
        // A file left by an earlier run keeps its old mode; tighten it too.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return token;
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                // Cancelling or disposing the listener can surface as several exception types, so
                // the filter above goes by the token and must stay ahead of the SocketException
                // handler.
                return;
            }
            catch (SocketException e)
            {
                Logger.LogWarning("Automation: accepting a connection failed: {Reason}", e.Message);
                continue;
            }
            // Not awaited, so a connection that stays open does not hold up the next one.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closes the connection on every way out of this method.
        using var _ = client;
        client.NoDelay = true;
        if (client.Client.RemoteEndPoint is not IPEndPoint { Address: var address } || !IPAddress.IsLoopback(address))
            return;
        var stream = client.GetStream();
        var reader = new LineReader(stream, MaxLineBytes);
        // Without a configured token, a connection may send commands at once.
        bool authenticated = options.Token == null;
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var line = await reader.ReadLineAsync(stopping.Token);
                if (line == null) return;
                // Blank lines get no answer, even before authentication, so a client must not wait
                // for one.
                if (line.Trim().Length == 0) continue;

                var command = AutomationCommand.Parse(line, out var error);
                // Handled here and not passed to the agent. A wrong token ends the connection even
                // if an earlier one was accepted.
                if (command is AutomationCommand.Auth auth)
                {
                    authenticated = options.Token == null || TokensMatch(auth.Token, options.Token);
                    await WriteAsync(stream, authenticated ? "{\"ok\":true}" : PendingCommand.Error("wrong token"));
                    if (!authenticated) return;
                    continue;
                }
                // Tested before the parse result, so a malformed first line also gets this answer
                // and a closed connection, not a usage hint.
                if (!authenticated)
                {
                    await WriteAsync(stream, PendingCommand.Error("authenticate first: auth TOKEN"));
                    return;
                }
                if (command == null)
                {
                    await WriteAsync(stream, PendingCommand.Error(error ?? "bad command"));
                    continue;
                }

                var pending = new PendingCommand(command);
                // Queued before the frame is requested, so that the frame this wakes can find it.
                agent.Enqueue(pending);
                host.RequestFrame();
                string answer;
                try
                {
                    // Cancellation ends only this wait; the command itself is not withdrawn.
                    answer = await pending.Answer.WaitAsync(stopping.Token);
                }
                catch (OperationCanceledException)
                {
                    answer = PendingCommand.Error("the game is shutting down");
                }
                try
                {
                    await WriteAsync(stream, answer);
                }
                finally
                {
                    // Runs even when the write fails, or anything awaiting Delivered would wait
                    // for ever.
                    pending.MarkDelivered();
                }
            }
        }
        catch (LineTooLongException)
        {
            // The rest of the long line is still unread, so the next command's start is unknown
            // and the connection ends after this answer.
            await TryWriteAsync(stream, PendingCommand.Error($"line longer than {MaxLineBytes} bytes"));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The caller went away or we are stopping.
        }
    }

    private static bool TokensMatch(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    /// <summary>
    /// Takes no cancellation token, so the shutdown answer can still be sent after stopping was
    /// cancelled.
    /// </summary>
    private static async Task WriteAsync(Stream stream, string answer)
    {
        var bytes = Encoding.UTF8.GetBytes(answer + "\n");
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    private static async Task TryWriteAsync(Stream stream, string answer)
    {
        try { await WriteAsync(stream, answer); }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>Stops listening, answers waiting commands with an error and removes the agent. Call on the main thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        stopping.Cancel();
        listener.Dispose();
        // Disposing the host destroys this node too, so it may already be gone.
        if (!agentNode.IsDestroyed) agentNode.Destroy();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        // Connection tasks are not waited for. One that asks for the token after this gets an
        // ObjectDisposedException, which ServeAsync treats as stopping.
        stopping.Dispose();
    }

    /// <summary>Reads '\n'-terminated UTF-8 lines with a length limit.</summary>
    private sealed class LineReader(Stream stream, int maxBytes)
    {
        private readonly byte[] buffer = new byte[4096];
        private readonly MemoryStream line = new();
        /// <summary>
        /// Bytes from start up to end are read but not yet consumed; they carry over between calls.
        /// If "tree\nqu" arrives, the first call returns "tree" and leaves start at 5; the next
        /// moves "qu" into line and reads on.
        /// </summary>
        private int start;
        private int end;

        public async Task<string?> ReadLineAsync(CancellationToken cancel)
        {
            while (true)
            {
                int newline = Array.IndexOf(buffer, (byte)'\n', start, end - start);
                if (newline >= 0)
                {
                    line.Write(buffer, start, newline - start);
                    start = newline + 1;
                    return Take();
                }
                line.Write(buffer, start, end - start);
                start = end = 0;
                // Checked before each read, so a line without an end can grow past the limit by
                // one buffer at most.
                if (line.Length > maxBytes) throw new LineTooLongException();
                int read = await stream.ReadAsync(buffer, cancel);
                // At the end of the stream a last line without '\n' is still returned; the call
                // after it gives null.
                if (read == 0) return line.Length > 0 ? Take() : null;
                end = read;
            }
        }

        private string Take()
        {
            // Decoding waits for the whole line, so a multi-byte character split between two reads
            // comes out intact.
            var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
            line.SetLength(0);
            // A line whose end was already in the buffer skips the check in ReadLineAsync, so its
            // decoded length is tested here.
            if (text.Length > maxBytes) throw new LineTooLongException();
            return text;
        }
    }

    private sealed class LineTooLongException : Exception;
}
