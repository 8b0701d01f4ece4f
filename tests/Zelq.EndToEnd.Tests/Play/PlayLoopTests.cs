using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zelq.Engine.Automation;
using Zelq.EndToEnd.Tests.Desktop;
using static Zelq.EndToEnd.Tests.Play.WindowSteps;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>
/// The playable loop in the real window, driven through the automation endpoint, with the embedded
/// server on the fast schedule (a daily draw every minute): coins from the offerwall, tickets until
/// the ad sequence asks for a video, the draw show, the check against the server's settlement and
/// the winners screen. Screenshots of every step go to artifacts/e2e/play.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public class PlayLoopTests
{
    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string BuyButton = Main + "/BuyTicket/BuyTicketButton";
    private const string Picker = "MainCanvas/Lottery/PickNumbersPopup/Panel";
    private const string Draw = "MainCanvas/Screens/LotteryScreen";
    private const string CheckPopup = "MainCanvas/Lottery/CheckTicketsPopup/Root/Panel";
    private const string Ad = "RewardedVideoAd";

    private static readonly int[][] Picks = [[7, 14, 21, 28, 35, 42], [2, 9, 16, 23, 30, 37], [5, 12, 19, 26, 33, 40]];
    private static readonly int[] NextDrawPick = [1, 3, 6, 10, 15, 21];

    [DisplayFact]
    public async Task A_fresh_player_earns_coins_buys_tickets_watches_a_video_and_the_draw_and_checks_the_settled_result()
    {
        // The offerwall and the three purchases fit in the minute before the draw.
        await PlayWindow.AtTheStartOfAMinuteAsync();
        using var window = await PlayWindow.StartAsync("play", new Dictionary<string, string?> { ["ZELQ__Schedule__Profile"] = "fast" });
        var errors = new List<string>();
        async Task Shot(string name)
        {
            await window.ShotAsync(name);
            errors.AddRange(await ErrorPopups(window.Client));
        }

        try
        {
            await Loop(window, Shot);
        }
        catch
        {
            await window.SaveFailureAsync();
            throw;
        }
        Assert.Empty(errors);
        await window.QuitAsync();
    }

    private static async Task Loop(PlayWindow window, Func<string, Task> Shot)
    {
        var client = window.Client;
        // A fresh player has no coins: the offerwall pays for the tickets.
        await FirstStart.SkipTheTutorialAsync(client);
        await client.WaitForAsync(BuyButton, seconds: 120);
        await Shot("01-main");
        Assert.Equal("0", (await client.FindAsync("MainCanvas/TopBar/Coins/Amount")).Text);
        await OfferwallPage.EarnNewsletterCoinsAsync(client, Shot);

        // Two tickets are free; the third asks for a rewarded video first.
        bool watched = false;
        for (int k = 0; k < Picks.Length; k++)
        {
            await Until(client, async () => (await client.FindAsync(BuyButton)).Interactable == true, 30);
            await Tap(client, BuyButton);
            await client.WaitFramesAsync(10);
            if ((await client.TreeAsync()).Any(v => v.Path == Ad))
            {
                Assert.Equal(2, k);
                await Shot("04-rewarded-video");
                await client.WaitForAsync(Ad + "/CloseButton", seconds: 30);
                await Tap(client, Ad + "/CloseButton");
                watched = true;
            }
            await client.WaitForAsync(Picker + "/Grid/Number49", seconds: 30);
            foreach (int n in Picks[k]) await Tap(client, $"{Picker}/Grid/Number{n}");
            if (k == 0) await Shot("03-picking");
            await Tap(client, Picker + "/Buy");
            var ok = await client.WaitForAsync("PopupCanvas/SimplePopup/Panel/Ok", seconds: 60);
            // The wait popup closes right after the answer is shown.
            await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 10);
            Assert.Equal("Your ticket is in! Good luck in the next draw!", (await client.FindAsync("PopupCanvas/SimplePopup/Panel/Description")).Text);
            await Tap(client, ok.Path);
            await client.WaitFramesAsync(30);
        }
        Assert.True(watched, "the ad sequence never asked for a video");

        // The tickets screen lists the three on the open draw's sheet; then back before the sales close.
        await Tap(client, "MainCanvas/Menu/Tickets");
        await client.WaitForAsync("MainCanvas/Screens/TicketsScreen/Strip/Sheets/CurrentSheet/Card/List/Rows/Ticket", seconds: 10);
        Assert.Equal("Your tickets: 3", (await client.FindAsync("MainCanvas/Screens/TicketsScreen/Header/Count")).Text);
        await Shot("05-tickets");
        await Tap(client, "MainCanvas/Menu/Lottery");

        // Once the sales close, the main screen counts down to the show, and the next draw is on sale.
        await client.WaitForAsync(Main + "/ShowCard/Countdown", seconds: 120);
        await Shot("06-waiting-for-the-show");

        // Past draws by month meanwhile: only drawn events, and the held draw's show still comes.
        await Tap(client, "MainCanvas/Menu/Winners");
        await client.WaitForAsync("MainCanvas/Screens/WinnersScreen/PastDraws/Month", seconds: 30);
        await Tap(client, "MainCanvas/Screens/WinnersScreen/PastDraws/Month");
        var month = await client.WaitForAsync($"PopupCanvas/MonthPopup/Panel/Month{DateTime.UtcNow.Month}", seconds: 10);
        await client.WaitFramesAsync(30); // the popup has opened
        await Tap(client, month.Path);
        await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("PopupCanvas/MonthPopup", StringComparison.Ordinal)), 10);
        await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 30);
        await Shot("07-past-draws");
        await Tap(client, "MainCanvas/Menu/Lottery");

        // A ticket for the next draw, bought during the wait.
        await client.WaitForAsync(Main + "/ShowCard/Countdown", seconds: 30);
        // On the fast schedule each draw sells for a minute: start with time to pick the numbers.
        await Until(client, async () =>
        {
            var tree = await client.TreeAsync();
            string? Text(string path) => tree.FirstOrDefault(v => v.Path == Main + path)?.Text;
            return tree.FirstOrDefault(v => v.Path == BuyButton)?.Interactable == true && Text("/DailyCard/Headline") == "Ticket sales close in"
                && (Text("/DailyCard/Minutes/Value") != "0" || int.TryParse(Text("/DailyCard/Seconds/Value"), out var left) && left >= 20);
        }, 120);
        await Tap(client, BuyButton);
        await client.WaitFramesAsync(10);
        if ((await client.TreeAsync()).Any(v => v.Path == Ad))
        {
            await client.WaitForAsync(Ad + "/CloseButton", seconds: 30);
            await Tap(client, Ad + "/CloseButton");
        }
        await client.WaitForAsync(Picker + "/Grid/Number49", seconds: 30);
        foreach (int n in NextDrawPick) await Tap(client, $"{Picker}/Grid/Number{n}");
        await Tap(client, Picker + "/Buy");
        var bought = await client.WaitForAsync("PopupCanvas/SimplePopup/Panel/Ok", seconds: 60);
        await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 10);
        Assert.Equal("Your ticket is in! Good luck in the next draw!", (await client.FindAsync("PopupCanvas/SimplePopup/Panel/Description")).Text);
        await Tap(client, bought.Path);
        Assert.Contains(await client.TreeAsync(), v => v.Path == Main + "/ShowCard/Countdown");

        // The show: the published numbers come in one by one over the draw animation.
        await client.WaitForAsync(Draw + "/DrawVideo/Slot3/Number", seconds: 300);
        await Shot("08-reveal");
        await client.WaitForAsync(Draw + "/CheckTickets", seconds: 60);
        var drawn = new List<int>();
        for (int i = 1; i <= 6; i++) drawn.Add(int.Parse((await client.FindAsync($"{Draw}/DrawVideo/Slot{i}/Number")).Text!, CultureInfo.InvariantCulture));
        await Shot("09-draw-end");

        // During the show the menu is out of reach.
        Assert.NotEqual(true, (await client.TreeAsync()).FirstOrDefault(v => v.Path == "MainCanvas/Menu/Tickets")?.Interactable);
        await Tap(client, Draw + "/CheckTickets");
        await client.WaitForAsync(CheckPopup + "/Status", seconds: 10);
        await client.WaitFramesAsync(30);
        await Shot("10-check-tickets");
        var tree = await client.TreeAsync();
        Assert.Equal(drawn, Enumerable.Range(1, 6).Select(i => int.Parse(tree.Single(v => v.Path == $"{CheckPopup}/Drawn/Ball{i}/Number").Text!, CultureInfo.InvariantCulture)));

        // What the popup says is what the server settled for the player's tickets of this draw.
        // The held draw has the three tickets and not the one bought during the wait. Its weekly event may
        // hold the same three; of those, the daily one is the one settled against the numbers shown.
        var byDraw = await SettledTickets(window);
        static bool Same(int[] a, int[] b) => a.Order().SequenceEqual(b.Order());
        var held = byDraw.Values.Where(d => d.Count == Picks.Length && Picks.All(p => d.Any(t => Same(t.Numbers, p)))).ToList();
        Assert.NotEmpty(held);
        var settled = held.FirstOrDefault(d => d.All(t => t.Win > 0 == t.Numbers.Intersect(drawn).Count() >= 3)) ?? held[0];
        Assert.Contains(byDraw.Values, d => d.Any(t => Same(t.Numbers, NextDrawPick)));
        foreach (var (numbers, win) in settled)
            Assert.Contains(Picks, p => p.Order().SequenceEqual(numbers.Order()));
        int winners = settled.Count(t => t.Numbers.Intersect(drawn).Count() >= 3);
        var status = tree.Single(v => v.Path == CheckPopup + "/Status").Text;
        Assert.Equal(winners == 0 ? "No winning tickets this time. Better luck in the next draw!" : $"Winning tickets: {winners}", status);
        if (winners > 0)
            Assert.Contains(((decimal)settled.Sum(t => t.Win) / 100000m).ToString("F2", System.Globalization.CultureInfo.InvariantCulture),
                tree.Single(v => v.Path == "MainCanvas/Lottery/CheckTicketsPopup/Root/Host/Bubble/Text").Text);
        else
            Assert.Equal(0, settled.Sum(t => t.Win));

        // Closing finishes the draw and brings the menu back; the winners screen shows the draw. (On the
        // fast schedule the next draws are already waiting for their shows, so the lottery screen goes
        // straight on to the next countdown.)
        await Tap(client, CheckPopup + "/Continue");
        await client.WaitForAsync("MainCanvas/Menu/Winners", seconds: 30); // the menu slides back in
        await Until(client, async () => (await client.FindAsync("MainCanvas/Menu/Winners")).Interactable == true, 30);
        await Tap(client, "MainCanvas/Menu/Winners");
        await client.WaitForAsync("MainCanvas/Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball6/Number", seconds: 30);
        await client.WaitFramesAsync(30);
        tree = await client.TreeAsync();
        Assert.Equal(drawn, Enumerable.Range(1, 6).Select(i =>
            int.Parse(tree.Single(v => v.Path == $"MainCanvas/Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball{i}/Number").Text!, CultureInfo.InvariantCulture)));
        // The past draws of the month come in a moment later.
        await client.WaitForAsync("MainCanvas/Screens/WinnersScreen/PastDraws/List/Rows/DailyDraw", seconds: 10);
        await Shot("11-winners");
    }

    /// <summary>The texts of the message popups open now, other than the purchase's success.</summary>
    private static async Task<List<string>> ErrorPopups(AutomationClient client) =>
        (await client.TreeAsync())
            .Where(v => v.Path.EndsWith("/Panel/Description", StringComparison.Ordinal) && v.Path.Contains("Popup", StringComparison.Ordinal))
            .Select(v => v.Text ?? "")
            .Where(t => t != "Your ticket is in! Good luck in the next draw!")
            .ToList();

    /// <summary>The player's tickets by event, read from the hosted service as the player.</summary>
    private static async Task<Dictionary<string, List<(int[] Numbers, int Win)>>> SettledTickets(PlayWindow window)
    {
        using var http = new HttpClient { BaseAddress = new Uri(window.BackendUrl) };
        var ticket = await window.PlayerSessionAsync(http);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/hosted/v1/client/player-data")
        {
            Content = JsonContent.Create(new { keys = new[] { "Winning", "Loser", "Current" } }),
        };
        request.Headers.Add("X-Authorization", ticket);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        var data = (await answer.Content.ReadFromJsonAsync<JsonObject>())!["data"]!.AsObject();
        var tickets = new Dictionary<string, List<(int[], int)>>();
        foreach (var (_, text) in data)
        {
            var list = JsonNode.Parse(text!.GetValue<string>())!["lotteries"]?.AsArray() ?? [];
            foreach (var e in list.Where(e => e?["type"]?.GetValue<string>() != "weekly"))
            {
                var id = e!["id"]!.GetValue<string>();
                if (!tickets.TryGetValue(id, out var ofEvent)) tickets[id] = ofEvent = new();
                foreach (var a in e["attempts"]!.AsArray())
                    ofEvent.Add((a!["numbers"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray(), a["win"]?.GetValue<int>() ?? 0));
            }
        }
        return tickets;
    }
}
