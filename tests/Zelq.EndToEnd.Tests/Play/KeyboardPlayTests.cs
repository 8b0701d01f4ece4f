using System.Globalization;
using Zelq.Engine.Automation;
using Zelq.EndToEnd.Tests.Desktop;
using Zelq.Server;
using static Zelq.EndToEnd.Tests.Play.WindowSteps;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>
/// A new player without a mouse, in the real window: the tutorial, coins from the offerwall, a purchase
/// with the number grid played by the arrow keys, the draw and the check of the tickets. Only keys are
/// sent; the automation tree's focus mark stands in for the ring the player sees. The backend runs the
/// standard schedule (one daily draw at 20:00 UTC) on a clock set a few minutes before that draw, so
/// the tutorial is not cut short by a draw show and the draw still comes soon. Screenshots go to
/// artifacts/e2e/keyboard.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public class KeyboardPlayTests : IAsyncLifetime
{
    private static readonly TimeSpan UntilDraw = TimeSpan.FromMinutes(3);
    private ZelqServer? backend;
    private readonly string backendDir = TestPaths.NewTempDirectory();

    /// <summary>The wall clock moved by a fixed amount.</summary>
    private sealed class ShiftedClock(TimeSpan shift) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + shift;
    }

    public async Task InitializeAsync()
    {
        var now = DateTimeOffset.UtcNow;
        var draw = new DateTimeOffset(now.UtcDateTime.Date.AddHours(20), TimeSpan.Zero);
        if (draw - UntilDraw < now.AddMinutes(-60)) draw = draw.AddDays(1);
        backend = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(backendDir, "zelq.db"),
            ScheduleProfile = "standard",
            TimeProvider = new ShiftedClock(draw - UntilDraw - now),
        });
    }

    public async Task DisposeAsync()
    {
        if (backend != null) await backend.DisposeAsync();
    }

    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string BuyButton = Main + "/BuyTicket/BuyTicketButton";
    private const string Picker = "MainCanvas/Lottery/PickNumbersPopup/Panel";
    private const string Tutorial = "LotteryTutorialManager/TutorialCanvas/";
    private const string Draw = "MainCanvas/Screens/LotteryScreen";
    private const string CheckPopup = "MainCanvas/Lottery/CheckTicketsPopup/Root/Panel";
    private const string Coins = "MainCanvas/TopBar/Coins/Amount";

    [DisplayFact]
    public async Task A_new_player_plays_from_the_first_start_to_the_checked_tickets_with_the_keyboard_alone()
    {
        using var window = await PlayWindow.StartAsync("keyboard", args: ["--backend", backend!.BaseUrl]);
        try
        {
            await Play(window.Client, window.Shots);
        }
        catch
        {
            await window.SaveFailureAsync();
            throw;
        }
        await window.QuitAsync();
    }

    private static async Task Play(AutomationClient client, string shots)
    {
        // The tutorial, with coins from the offerwall on the way, until the main screen sells tickets.
        await client.WaitForAsync(Tutorial + "Step_1_Welcome/Card/Next", seconds: 60);
        await client.WaitFramesAsync(30);
        await Focus(client, Tutorial + "Step_1_Welcome/Card/Next");
        await client.ScreenshotAsync(Path.Combine(shots, "01-tutorial-focus.png"));
        await Press(client, "Enter");
        bool earned = false;
        var deadline = DateTime.UtcNow.AddMinutes(4);
        while (true)
        {
            Assert.True(DateTime.UtcNow < deadline, "the tutorial and the offerwall did not lead to the buy button");
            var tree = await client.TreeAsync();
            var shown = tree.Where(v => v.Interactable == true).Select(v => v.Path).ToList();
            if (shown.Contains(OfferwallPage.Close))
            {
                // The provider's page in the web view: its offer buttons are reached like any other.
                if (!earned)
                {
                    var offer = "";
                    await Until(client, async () =>
                    {
                        offer = (await client.TreeAsync()).FirstOrDefault(v => v.Path.StartsWith(OfferwallPage.Canvas, StringComparison.Ordinal)
                            && v.Path.EndsWith("/Button_newsletter", StringComparison.Ordinal))?.Path ?? "";
                        return offer.Length > 0;
                    }, 30);
                    await Focus(client, offer);
                    await client.ScreenshotAsync(Path.Combine(shots, "02-offerwall.png"));
                    await Press(client, "Enter");
                    await Until(client, async () => (await client.TreeAsync()).Any(v => v.Path.StartsWith(OfferwallPage.Canvas, StringComparison.Ordinal)
                        && v.Text == "Offer completed: 1000 coins are yours."), 30);
                    earned = true;
                }
                await Focus(client, OfferwallPage.Close);
                await Press(client, "Enter");
                await Until(client, async () => (await client.FindAsync(Coins)).Text is "1,000" or "1000", 90);
            }
            else if (shown.FirstOrDefault(p => p.StartsWith(Tutorial, StringComparison.Ordinal)) is { } _)
            {
                // Each card offers its way on: coins while there are none, otherwise the next step.
                string[] order = earned ? ["/Next", "/Later", "/Ok", "/GetCoins"] : ["/GetCoins", "/Next", "/Ok", "/Later"];
                var choice = order.Select(end => shown.FirstOrDefault(p => p.StartsWith(Tutorial, StringComparison.Ordinal) && p.EndsWith(end, StringComparison.Ordinal)))
                    .FirstOrDefault(p => p != null);
                if (choice == null) { await client.WaitFramesAsync(15); continue; }
                await Focus(client, choice);
                await Press(client, "Enter");
            }
            else if (earned && shown.Contains(BuyButton) && !tree.Any(v => v.Path.StartsWith("PopupCanvas/", StringComparison.Ordinal)))
            {
                break;
            }
            else if (tree.FirstOrDefault(v => v.Interactable == true && v.Path.StartsWith("PopupCanvas/", StringComparison.Ordinal) && v.Path.EndsWith("/Ok", StringComparison.Ordinal)) is { } ok)
            {
                await Focus(client, ok.Path);
                await Press(client, "Enter");
            }
            await client.WaitFramesAsync(30);
        }

        // A purchase: the grid by arrows and Space, then the buy button.
        await Focus(client, BuyButton);
        await Press(client, "Enter");
        await client.WaitForAsync(Picker + "/Grid/Number1", seconds: 30);
        await client.WaitFramesAsync(30);
        await Focus(client, Picker + "/Grid/Number1");
        var picked = new List<int>();
        foreach (var key in new[] { "", "Right", "Right", "Down", "Left", "Left" })
        {
            if (key.Length > 0) await Press(client, key);
            picked.Add(int.Parse((await Focused(client))!.Split("Number")[^1], CultureInfo.InvariantCulture));
            await Press(client, "Space");
        }
        Assert.Equal([1, 2, 3, 10, 9, 8], picked);
        await client.ScreenshotAsync(Path.Combine(shots, "03-picked.png"));
        // Down the grid and past the row of choices to the buy button.
        await Focus(client, Picker + "/Buy", "Down");
        await Press(client, "Enter");
        await client.WaitForAsync("PopupCanvas/SimplePopup/Panel/Ok", seconds: 60);
        await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 10);
        Assert.Equal("Your ticket is in! Good luck in the next draw!", (await client.FindAsync("PopupCanvas/SimplePopup/Panel/Description")).Text);
        await Press(client, "Enter");
        await client.WaitFramesAsync(30);

        // The tutorial's last words, the draw, then the tickets checked against it.
        var drawDeadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            Assert.True(DateTime.UtcNow < drawDeadline, "the draw show did not end with its check button");
            var tree = await client.TreeAsync();
            if (tree.Any(v => v.Path == Draw + "/CheckTickets" && v.Interactable == true)) break;
            if (tree.FirstOrDefault(v => v.Interactable == true && v.Path.StartsWith(Tutorial, StringComparison.Ordinal) && v.Path.EndsWith("/Next", StringComparison.Ordinal)) is { } next)
            {
                await Focus(client, next.Path);
                await Press(client, "Enter");
            }
            await client.WaitFramesAsync(30);
        }
        await client.WaitFramesAsync(30);
        await Focus(client, Draw + "/CheckTickets");
        await client.ScreenshotAsync(Path.Combine(shots, "04-draw-end.png"));
        await Press(client, "Enter");
        await client.WaitForAsync(CheckPopup + "/Status", seconds: 10);
        await client.WaitFramesAsync(30);
        await client.ScreenshotAsync(Path.Combine(shots, "05-check-tickets.png"));
        var drawn = new List<int>();
        for (int i = 1; i <= 6; i++) drawn.Add(int.Parse((await client.FindAsync($"{CheckPopup}/Drawn/Ball{i}/Number")).Text!, CultureInfo.InvariantCulture));
        int hits = picked.Intersect(drawn).Count();
        var status = (await client.FindAsync(CheckPopup + "/Status")).Text;
        Assert.Equal(hits >= 3 ? "Winning tickets: 1" : "No winning tickets this time. Better luck in the next draw!", status);
        await Focus(client, CheckPopup + "/Continue");
        await Press(client, "Enter");
        await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith(CheckPopup, StringComparison.Ordinal)), 30);
    }

    private static async Task<string?> Focused(AutomationClient client) =>
        (await client.TreeAsync()).FirstOrDefault(v => v.Focused)?.Path;

    private static async Task Press(AutomationClient client, string key)
    {
        await client.KeyAsync(key);
        await client.WaitFramesAsync(3);
    }

    /// <summary>Tab (or another key), as a player would, until <paramref name="path"/> has the focus.</summary>
    private static async Task Focus(AutomationClient client, string path, string key = "Tab")
    {
        for (int i = 0; i < 80; i++)
        {
            if (await Focused(client) == path) return;
            await Press(client, key);
        }
        Assert.Fail($"{key} never reached {path}; the focus is on {await Focused(client)}");
    }
}
