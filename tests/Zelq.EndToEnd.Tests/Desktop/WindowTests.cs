/*
 * Starts the game as a real process in a real window and checks it from outside: through the
 * automation endpoint, screenshots, log file, exit code and the embedded server's health address.
 * Each test uses a new data directory, so its token, log and database belong to that run alone.
 * Tests that drive the game pick a free port, start the process and connect through the shared
 * helper at the end, which waits for the token the game writes. The others just run the process to
 * its end and look at what it left.
 */
using System.Globalization;
using Zelq.Engine.Automation;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>The real executable in a real window, driven through its automation endpoint.</summary>
public class WindowTests
{
    [DisplayFact]
    public async Task Shows_the_text_and_counts_a_click_that_arrives_through_the_endpoint()
    {
        var dataDir = TestPaths.NewTempDirectory();
        int port = ZelqProcess.FreePort();
        using var game = ZelqProcess.Start(new[]
        {
            "--scene", "engine-check", "--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture),
        });
        using var client = await ConnectAsync(game, dataDir, port);

        var title = await client.WaitForAsync("EngineCheck/Card/Title", seconds: 30);
        Assert.Equal("Zelq € £ Ü ß <sprite index=0>", title.Text);
        var count = await client.FindAsync("EngineCheck/ClickCount");
        var button = await client.FindAsync("EngineCheck/CountButton");
        Assert.Equal(("Clicks: 0", true), (count.Text, button.Interactable));

        var click = await client.ClickAsync("EngineCheck/CountButton");
        // The endpoint reports whether the click landed on the named object; on failure its whole
        // answer becomes the message.
        Assert.True(click["hitTarget"]!.GetValue<bool>(), click.ToJsonString());
        Assert.Equal("Clicks: 1", (await client.FindAsync("EngineCheck/ClickCount")).Text);

        var shot = await client.ScreenshotAsync(Path.Combine(TestPaths.Artifacts("e2e"), "engine-check.png"));
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, $"only {image.DistinctColours()} colours: the window looks blank");
        // The screen rectangle the endpoint reports is where the golden button really is.
        var centre = button.Screen.Center;
        // Samples the middle of the button's width, 8 pixels below its top edge.
        var (r, g, b) = image.Pixel((int)centre.X, (int)(button.Screen.Y + 8));
        Assert.True(r > 200 && g > 150 && b < 120, $"expected the gold button at {centre}, found ({r}, {g}, {b})");

        await client.QuitAsync();
        // The log is read only after the process has ended.
        Assert.Equal(0, game.WaitForExit(30));
        Assert.Contains("Automation endpoint on 127.0.0.1:" + port, File.ReadAllText(Path.Combine(dataDir, "logs", "zelq.log")));
    }

    [DisplayFact]
    public void Writes_a_screenshot_of_the_requested_window_size_and_exits()
    {
        var dataDir = TestPaths.NewTempDirectory();
        var file = Path.Combine(TestPaths.Artifacts("e2e"), "engine-check-600x800.png");
        // The artifacts folder outlives a run, so an old picture could pass for a new one.
        // Deleting a file that does not exist is no error.
        File.Delete(file);

        var (code, _, error) = ZelqProcess.Run(new[]
        {
            "--scene", "engine-check", "--data-dir", dataDir, "--window", "600x800", "--screenshot", file, "--exit-after", "1",
        });

        Assert.True(code == 0, error);
        var image = PngImage.Load(file);
        // At 800 pixels high a 540 to 960 canvas is 800 * 540 / 960 = 450 wide, leaving (600 -
        // 450) / 2 = 75 on each side. So x = 10 and x = 590 lie in the bars and x = 300 on the
        // canvas.
        Assert.Equal((600, 800), (image.Width, image.Height));
        // Letterboxed: the canvas is 450 pixels wide, centred, with bars at both sides.
        Assert.Equal(image.Pixel(10, 400), image.Pixel(590, 400));
        Assert.NotEqual(image.Pixel(10, 400), image.Pixel(300, 400));
    }

    [DisplayFact]
    public async Task A_normal_start_runs_the_game_with_an_embedded_backend_and_a_kill_ends_both_cleanly()
    {
        var dataDir = TestPaths.NewTempDirectory();
        int port = ZelqProcess.FreePort();
        // No --backend is given, so the game starts its own server.
        using var game = ZelqProcess.Start(new[] { "--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture) });
        using var client = await ConnectAsync(game, dataDir, port);

        var version = await client.WaitForAsync("Splash/Version", seconds: 30);
        Assert.StartsWith("Version: ", version.Text);
        // The backend starts behind the splash: its address is logged once it listens.
        string url = "", log;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (url == "" && DateTime.UtcNow < deadline)
        {
            log = File.ReadAllText(Path.Combine(dataDir, "logs", "zelq.log"));
            // The group is empty when nothing matches, which keeps the loop going until the line
            // appears or 30 seconds pass.
            url = System.Text.RegularExpressions.Regex.Match(log, @"Embedded game backend at (http://127\.0\.0\.1:\d+)").Groups[1].Value;
            if (url == "") await Task.Delay(50);
        }
        Assert.NotEqual("", url);
        using var http = new HttpClient();
        Assert.True((await http.GetAsync(url + "/health")).IsSuccessStatusCode);
        Assert.True(File.Exists(Path.Combine(dataDir, "server", "zelq.db")));

        game.Terminate();
        Assert.Equal(0, game.WaitForExit(30));
        // A refused connection shows that the server ended together with the game.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url + "/health"));
        log = File.ReadAllText(Path.Combine(dataDir, "logs", "zelq.log"));
        Assert.Contains("Received SIGTERM; quitting", log);
        Assert.Contains("Embedded game backend stopped", log);
    }

    [DisplayFact]
    public void An_embedded_backend_that_cannot_start_behind_the_splash_ends_the_game_with_an_error()
    {
        var dataDir = TestPaths.NewTempDirectory();
        // A file where the server's folder belongs.
        File.WriteAllText(Path.Combine(dataDir, "server"), "");

        // The exit time is a backstop: the run still ends by itself if the failed start does not
        // end the game.
        var (code, _, error) = ZelqProcess.Run(new[] { "--data-dir", dataDir, "--exit-after", "30" });

        Assert.Equal(1, code);
        Assert.Contains("The embedded game backend could not be started; the game ends", error);
        Assert.DoesNotContain("Embedded game backend at", error);
    }

    /// <summary>
    /// Waits for the game's token file and connects with its content. It gives up when the process
    /// has ended or after 60 seconds, quoting the game's error output in both cases.
    /// </summary>
    internal static async Task<AutomationClient> ConnectAsync(ZelqProcess game, string dataDir, int port)
    {
        var tokenFile = Path.Combine(dataDir, "automation.token");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The game writes its token as it opens the endpoint; wake on the folder's changes rather than polling.
        Directory.CreateDirectory(dataDir);
        // Watching begins before the file is first looked for, so a token written in between still
        // wakes the loop.
        using var watcher = new FileSystemWatcher(dataDir, "automation.token") { EnableRaisingEvents = true };
        using var changed = new SemaphoreSlim(0);
        watcher.Created += (_, _) => changed.Release();
        watcher.Changed += (_, _) => changed.Release();
        // An empty file counts as missing, because the file can appear before its content is
        // written.
        while (!File.Exists(tokenFile) || new FileInfo(tokenFile).Length == 0)
        {
            if (game.HasExited) throw new InvalidOperationException($"zelq ended early with exit code {game.WaitForExit(5)}:\n{game.Error}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no automation token:\n{game.Error}");
            // Wakes after a second even without a change, so an ended process or a passed deadline
            // is noticed.
            await changed.WaitAsync(TimeSpan.FromSeconds(1));
        }
        return await AutomationClient.ConnectAsync(port, File.ReadAllText(tokenFile).Trim(), TimeSpan.FromSeconds(30));
    }
}
