using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Zelq.Engine.Automation;
using Zelq.EndToEnd.Tests.Desktop;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>
/// The game in a real 540x960 window on a fresh data folder, driven through its automation endpoint,
/// with a folder for the screenshots of its steps and what it showed when a step went wrong.
/// </summary>
internal sealed partial class PlayWindow : IDisposable
{
    private PlayWindow(string dataDir, string shots, ZelqProcess game, AutomationClient client)
    {
        DataDir = dataDir;
        Shots = shots;
        Game = game;
        Client = client;
    }

    public string DataDir { get; }
    public string Shots { get; }
    public ZelqProcess Game { get; }
    public AutomationClient Client { get; }

    /// <param name="shots">The folder under artifacts/e2e for this test's screenshots.</param>
    /// <param name="environment">Settings of the game and its embedded server.</param>
    /// <param name="args">More of the game's options, such as the backend to play against.</param>
    public static async Task<PlayWindow> StartAsync(string shots, IReadOnlyDictionary<string, string?>? environment = null,
        IEnumerable<string>? args = null)
    {
        var dataDir = TestPaths.NewTempDirectory();
        int port = ZelqProcess.FreePort();
        var game = ZelqProcess.Start(
            ["--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture), "--window", "540x960", .. args ?? []], environment);
        try
        {
            var client = await WindowTests.ConnectAsync(game, dataDir, port);
            client.Timeout = TimeSpan.FromSeconds(90);
            return new PlayWindow(dataDir, TestPaths.Artifacts(Path.Combine("e2e", shots)), game, client);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The fast schedule draws at every full minute and sells until the draw: starting just after a
    /// minute begins leaves most of that minute for what a test buys.
    /// </summary>
    public static async Task AtTheStartOfAMinuteAsync()
    {
        var now = DateTime.UtcNow;
        if (now.Second > 3) await Task.Delay(TimeSpan.FromTicks(TimeSpan.TicksPerMinute - now.TimeOfDay.Ticks % TimeSpan.TicksPerMinute));
    }

    /// <summary>A screenshot of the settled window, as <paramref name="name"/>.png among the test's shots.</summary>
    public async Task ShotAsync(string name)
    {
        await Client.WaitFramesAsync(3);
        await Client.ScreenshotAsync(Path.Combine(Shots, name + ".png"));
    }

    /// <summary>What the window showed when a step went wrong, for the artifacts.</summary>
    public async Task SaveFailureAsync()
    {
        await Client.ScreenshotAsync(Path.Combine(Shots, "failure.png"));
        File.WriteAllLines(Path.Combine(Shots, "failure-tree.txt"),
            (await Client.TreeAsync()).Select(v => $"{v.Path} | {v.Text} | {v.Interactable} | {(v.Focused ? "focused" : "")}"));
    }

    /// <summary>Quits the game from its endpoint and checks that it ended cleanly.</summary>
    public async Task QuitAsync()
    {
        await Client.QuitAsync();
        Assert.Equal(0, Game.WaitForExit(30));
    }

    public string Log => File.ReadAllText(Path.Combine(DataDir, "logs", "zelq.log"));

    [GeneratedRegex(@"Embedded game backend at (http://127\.0\.0\.1:\d+)")]
    private static partial Regex BackendLine();

    /// <summary>The address of the embedded server, as the game logged it.</summary>
    public string BackendUrl => BackendLine().Match(Log).Groups[1].Value;

    /// <summary>A session of this install's player on <paramref name="http"/>'s server: proven by the install's secret beside its preferences, not by its id.</summary>
    public async Task<string> PlayerSessionAsync(HttpClient http)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;
        var customId = prefs["attribution.userId"]!.GetValue<string>().Replace('-', '_');
        var installSecret = File.ReadAllText(Path.Combine(DataDir, "login.secret")).Trim();
        using var login = await http.PostAsJsonAsync("/hosted/v1/client/login-custom-id", new { customId, createAccount = false, installSecret });
        login.EnsureSuccessStatusCode();
        return (await login.Content.ReadFromJsonAsync<JsonObject>())!["sessionTicket"]!.GetValue<string>();
    }

    public void Dispose()
    {
        Client.Dispose();
        Game.Dispose();
    }
}
