/*
 * Drives a running game over a loopback TCP connection, with one line of text per command and one
 * line of JSON per answer. ConnectAsync is the only way to get an instance, and it authenticates
 * first when a token is given. The command methods build a line and pass it to RunAsync, which
 * sends it through SendAsync and turns error answers into exceptions; the typed ones then convert
 * the JSON into views or paths.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.Automation;

/// <summary>Talks to an <see cref="AutomationServer"/>: sends one command, reads its one answer.</summary>
public sealed class AutomationClient : IDisposable
{
    private readonly TcpClient client;
    private readonly StreamReader reader;
    private readonly Stream stream;
    /// <summary>
    /// Lets one command at a time write and read. Answers are matched to commands only by order, so
    /// overlapping calls could take each other's lines.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);

    private AutomationClient(TcpClient client)
    {
        this.client = client;
        stream = client.GetStream();
        reader = new StreamReader(stream, new UTF8Encoding(false));
    }

    /// <summary>How long one command may take before the client gives up on it.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Connects to 127.0.0.1:<paramref name="port"/>, retrying until <paramref name="wait"/> passes, and authenticates.</summary>
    public static async Task<AutomationClient> ConnectAsync(int port, string? token, TimeSpan wait, CancellationToken cancel = default)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            // Each attempt gets a new TcpClient, and the failed one is disposed before the next.
            var tcp = new TcpClient { NoDelay = true };
            try
            {
                await tcp.ConnectAsync(IPAddress.Loopback, port, cancel);
                var connected = new AutomationClient(tcp);
                // A rejected token throws AutomationException, which is not retried: it goes to
                // the general catch, which closes the connection.
                if (token != null) await connected.RunAsync("auth " + token);
                return connected;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                tcp.Dispose();
                await Task.Delay(100, cancel);
            }
            catch
            {
                tcp.Dispose();
                throw;
            }
        }
    }

    /// <summary>Sends a command line and returns its answer, whether it succeeded or not.</summary>
    public async Task<JsonObject> SendAsync(string commandLine, TimeSpan? timeout = null)
    {
        // A line break would make the game see two commands and send two answers, shifting every
        // later answer by one. The check runs before the gate is taken, so nothing needs
        // releasing.
        if (commandLine.Contains('\n')) throw new ArgumentException("A command is one line.", nameof(commandLine));
        await gate.WaitAsync();
        try
        {
            using var cancel = new CancellationTokenSource(timeout ?? Timeout);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(commandLine + "\n"), cancel.Token);
            string? line;
            try
            {
                line = await reader.ReadLineAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"No answer to '{commandLine}' within {(timeout ?? Timeout).TotalSeconds:0} s.");
            }
            // ReadLineAsync gives null at the end of the stream, meaning the other side has closed
            // it.
            if (line == null) throw new IOException($"The game closed the connection after '{commandLine}'.");
            return JsonNode.Parse(line) as JsonObject ?? throw new IOException($"Not an answer: {line}");
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Sends a command and returns its answer; an error answer throws <see cref="AutomationException"/>.</summary>
    public async Task<JsonObject> RunAsync(string commandLine, TimeSpan? timeout = null)
    {
        var answer = await SendAsync(commandLine, timeout);
        // A missing "ok" counts as failure, and without an "error" text the whole answer goes into
        // the message.
        if (answer["ok"]?.GetValue<bool>() != true)
            throw new AutomationException($"{commandLine}: {answer["error"]?.GetValue<string>() ?? answer.ToJsonString()}");
        return answer;
    }

    public async Task<IReadOnlyList<AutomationView>> TreeAsync()
    {
        var answer = await RunAsync("tree");
        return answer["views"]!.AsArray().Select(v => ToView(v!.AsObject())).ToList();
    }

    public async Task<AutomationView> FindAsync(string path) => ToView((await RunAsync("find " + path))["view"]!.AsObject());

    public async Task<AutomationView> WaitForAsync(string path, double seconds = 10)
    {
        // The client's limit is the game's wait plus Timeout, by default 10 + 30 = 40 seconds, so
        // the game's own "did not become visible" answer can arrive first. The invariant culture
        // keeps 2.5 from being written as 2,5.
        var answer = await RunAsync($"wait-for {path} {seconds.ToString(CultureInfo.InvariantCulture)}",
            TimeSpan.FromSeconds(seconds) + Timeout);
        return ToView(answer["view"]!.AsObject());
    }

    /// <summary>Clicks the centre of a view's visible part; the answer tells which view was hit.</summary>
    public Task<JsonObject> ClickAsync(string path) => RunAsync("click " + path);

    public Task<JsonObject> DragAsync(string path, float dx, float dy) =>
        RunAsync(string.Create(CultureInfo.InvariantCulture, $"drag {path} {dx} {dy}"));

    /// <summary>
    /// JSON quoting escapes line breaks, so text of several lines still fits the single line
    /// SendAsync demands.
    /// </summary>
    public Task<JsonObject> TypeAsync(string text) => RunAsync("type " + JsonSerializer.Serialize(text));

    public Task<JsonObject> KeyAsync(string name) => RunAsync("key " + name);

    public Task<JsonObject> WaitFramesAsync(int frames) => RunAsync($"wait-frames {frames}");

    /// <summary>Writes a PNG; returns the full path the game wrote it to.</summary>
    public async Task<string> ScreenshotAsync(string path) =>
        (await RunAsync("screenshot " + path))["path"]!.GetValue<string>();

    public Task<JsonObject> QuitAsync() => RunAsync("quit");

    /// <summary>
    /// Path, type and both rectangles must be present, or the conversion throws; text, interactable
    /// and focused may be absent.
    /// </summary>
    private static AutomationView ToView(JsonObject json) => new(
        json["path"]!.GetValue<string>(),
        json["type"]!.GetValue<string>(),
        json["text"]?.GetValue<string>(),
        json["interactable"]?.GetValue<bool>(),
        ToRect(json["canvas"]!.AsObject()),
        ToRect(json["screen"]!.AsObject()),
        json["focused"]?.GetValue<bool>() ?? false);

    private static RectF ToRect(JsonObject r) => new(
        r["x"]!.GetValue<float>(), r["y"]!.GetValue<float>(), r["w"]!.GetValue<float>(), r["h"]!.GetValue<float>());

    public void Dispose()
    {
        reader.Dispose();
        stream.Dispose();
        client.Dispose();
        gate.Dispose();
    }
}
