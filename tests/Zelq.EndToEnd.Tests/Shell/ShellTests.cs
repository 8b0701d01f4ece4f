using System.Globalization;
using Zelq.EndToEnd.Tests.Desktop;
using Zelq.Engine.Automation;
using Zelq.Server;

namespace Zelq.EndToEnd.Tests.Shell;

/// <summary>
/// The game's shell in the real window: main screen, settings, language, sound. The backend runs in the
/// test on the standard schedule (one daily draw at 20:00 UTC), so that ticket sales are open at almost
/// any hour the test runs; the demo schedule closes them for minutes around every ten-minute draw.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public class ShellTests : IAsyncLifetime
{
    private ZelqServer? backend;
    private readonly string backendDir = TestPaths.NewTempDirectory();

    public async Task InitializeAsync() => backend = await ZelqServer.StartAsync(new ZelqServerOptions
    {
        StoragePath = Path.Combine(backendDir, "zelq.db"),
        ScheduleProfile = "standard",
    });

    public async Task DisposeAsync()
    {
        if (backend != null) await backend.DisposeAsync();
    }

    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string Seconds = Main + "/DailyCard/Seconds/Value";
    private const string Headline = Main + "/DailyCard/Headline";
    private const string Settings = "PopupCanvas/SettingsPopup/Panel";

    private async Task<(ZelqProcess Game, AutomationClient Client)> Launch(string dataDir)
    {
        // A restart must not read the token the last run left behind.
        File.Delete(Path.Combine(dataDir, "automation.token"));
        int port = ZelqProcess.FreePort();
        var game = ZelqProcess.Start(new[] { "--data-dir", dataDir, "--automation", port.ToString(CultureInfo.InvariantCulture), "--backend", backend!.BaseUrl });
        var client = await WindowTests.ConnectAsync(game, dataDir, port);
        return (game, client);
    }

    /// <summary>
    /// Waits for the main screen with its countdown ticking. Around each daily draw the ticket sales are
    /// closed and the main screen hands over to the drawing screen; then the test sees the draw through,
    /// as a player would, and comes back to the main screen with the next draw's sales open.
    /// </summary>
    private static async Task<string> ReachTickingMainScreen(AutomationClient client)
    {
        string[] drawSteps = ["/Skip", "/CheckTickets", "/Continue"];
        await client.WaitForAsync("MainCanvas/Menu/Lottery", seconds: 30);
        var deadline = DateTime.UtcNow.AddMinutes(7);
        while (DateTime.UtcNow < deadline)
        {
            var shown = await client.TreeAsync();
            if (shown.Any(v => v.Path == Seconds))
            {
                var before = (await client.FindAsync(Seconds)).Text;
                await client.WaitFramesAsync(90);
                var after = (await client.TreeAsync()).FirstOrDefault(v => v.Path == Seconds)?.Text;
                if (after != null && after != before) return after;
            }
            else if (shown.FirstOrDefault(v => v.Interactable == true && drawSteps.Any(v.Path.EndsWith)) is { } step)
            {
                await client.ClickAsync(step.Path);
            }
            await client.WaitFramesAsync(30);
        }
        throw new TimeoutException("The main screen's countdown did not tick.");
    }

    private static async Task OpenSettings(AutomationClient client)
    {
        await client.WaitForAsync("MainCanvas/TopBar/Settings", seconds: 30);
        await client.ClickAsync("MainCanvas/TopBar/Settings");
        await client.WaitForAsync(Settings + "/Sound");
        await client.WaitFramesAsync(30);
    }

    private static async Task<string> Shot(AutomationClient client, string name) =>
        await client.ScreenshotAsync(Path.Combine(TestPaths.Artifacts("e2e"), name));

    private static async Task Quit(ZelqProcess game, AutomationClient client)
    {
        await client.QuitAsync();
        Assert.Equal(0, game.WaitForExit(30));
    }

    [DisplayFact]
    public async Task A_fresh_start_reaches_the_ticking_main_screen_and_german_follows_from_the_settings()
    {
        var dataDir = TestPaths.NewTempDirectory();
        var (game, client) = await Launch(dataDir);
        using var _ = game;
        using var __ = client;

        await FirstStart.SkipTheTutorialAsync(client);
        await ReachTickingMainScreen(client);
        var headline = (await client.FindAsync(Headline)).Text;
        Assert.Contains(headline, new[] { "Ticket sales close in", "Ticket sales open in" });
        Assert.Equal("Lottery", (await client.FindAsync("MainCanvas/Menu/Lottery/Label")).Text);
        await Shot(client, "main-screen.png");

        await client.ClickAsync("MainCanvas/TopBar/Settings");
        await client.WaitForAsync(Settings + "/Language");
        await client.WaitFramesAsync(30);
        await client.ClickAsync(Settings + "/Language");
        await client.WaitForAsync("PopupCanvas/LanguagePopup/Panel/Deutsch");
        await client.WaitFramesAsync(30);
        await client.ClickAsync("PopupCanvas/LanguagePopup/Panel/Deutsch");
        await client.WaitFramesAsync(30);

        Assert.Equal("Ton: An", (await client.FindAsync(Settings + "/Sound/Label")).Text);
        await client.KeyAsync("Escape");
        await client.WaitFramesAsync(30);
        Assert.Contains((await client.FindAsync(Headline)).Text, new[] { "Annahmeschluss in", "Annahme startet in" });
        Assert.Equal("Lotterie", (await client.FindAsync("MainCanvas/Menu/Lottery/Label")).Text);
        await Shot(client, "main-screen-german.png");
        await Quit(game, client);
    }

    [DisplayFact]
    public async Task The_sound_switch_survives_a_restart()
    {
        var dataDir = TestPaths.NewTempDirectory();
        var (game, client) = await Launch(dataDir);
        using (game)
        using (client)
        {
            await FirstStart.SkipTheTutorialAsync(client);
            await OpenSettings(client);
            Assert.Equal("Sound: On", (await client.FindAsync(Settings + "/Sound/Label")).Text);
            await client.ClickAsync(Settings + "/Sound");
            Assert.Equal("Sound: Off", (await client.FindAsync(Settings + "/Sound/Label")).Text);
            await Quit(game, client);
        }

        (game, client) = await Launch(dataDir);
        using (game)
        using (client)
        {
            await OpenSettings(client);
            Assert.Equal("Sound: Off", (await client.FindAsync(Settings + "/Sound/Label")).Text);
            await Quit(game, client);
        }
    }
}
