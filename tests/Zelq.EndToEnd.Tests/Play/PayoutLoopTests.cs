using System.Text.Json.Nodes;
using Zelq.Engine.Automation;
using Zelq.EndToEnd.Tests.Desktop;
using static Zelq.EndToEnd.Tests.Play.WindowSteps;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>
/// Money out in the real window: a rewarded video's vouchers (here worth a whole payout) reach the
/// wallet, the new-winnings message opens the wallet screen, and the payout goes through the PayPal
/// login page in the web view; the server books it for this install's player.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public class PayoutLoopTests
{
    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string BuyButton = Main + "/BuyTicket/BuyTicketButton";
    private const string Picker = "MainCanvas/Lottery/PickNumbersPopup/Panel";
    private const string Ad = "RewardedVideoAd";
    private const string Popup = "PopupCanvas/SimplePopup/Panel";

    private static readonly int[][] Picks = [[7, 14, 21, 28, 35, 42], [2, 9, 16, 23, 30, 37], [5, 12, 19, 26, 33, 40]];

    [DisplayFact]
    public async Task A_videos_winnings_are_paid_out_through_the_paypal_login_page()
    {
        // The demo schedule stops selling in the last minute before each ten-minute draw: start after it.
        var now = DateTime.UtcNow;
        if (now.Minute % 10 == 9) await Task.Delay(TimeSpan.FromSeconds(62 - now.Second));
        using var window = await PlayWindow.StartAsync("payout", new Dictionary<string, string?> { ["ZELQ__Rewards__AdImpressionVouchers"] = "10000" });
        var client = window.Client;
        Task Shot(string name) => window.ShotAsync(name);

        try
        {
            await FirstStart.SkipTheTutorialAsync(client);
            await client.WaitForAsync(BuyButton, seconds: 120);
            await OfferwallPage.EarnNewsletterCoinsAsync(client);

            // Two tickets are free, the third asks for the video that pays the vouchers.
            for (int k = 0; k < Picks.Length; k++)
            {
                await Until(client, async () => (await client.FindAsync(BuyButton)).Interactable == true, 30);
                await Tap(client, BuyButton);
                await client.WaitFramesAsync(10);
                if (k == 2)
                {
                    await client.WaitForAsync(Ad + "/CloseButton", seconds: 30);
                    await Tap(client, Ad + "/CloseButton");
                }
                await client.WaitForAsync(Picker + "/Grid/Number49", seconds: 30);
                foreach (int n in Picks[k]) await Tap(client, $"{Picker}/Grid/Number{n}");
                await Tap(client, Picker + "/Buy");
                var ok = await client.WaitForAsync(Popup + "/Ok", seconds: 60);
                await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 10);
                await Tap(client, ok.Path);
                await client.WaitFramesAsync(30);
            }

            // The vouchers move from the vault to the wallet; the wallet screen opens from the top bar's
            // money (or from the message about new winnings, should it be up).
            await Until(client, async () => (await client.FindAsync("MainCanvas/TopBar/Money/Amount")).Text == "0.10", 120);
            await client.WaitFramesAsync(90);
            await Shot("01-winnings");
            if ((await client.TreeAsync()).Any(v => v.Path == Popup + "/Ok")) await Tap(client, Popup + "/Ok");
            if (!(await client.TreeAsync()).Any(v => v.Path.EndsWith("/PayoutScreen/Redeem/Amount", StringComparison.Ordinal)))
                await Tap(client, "MainCanvas/TopBar/Money/OpenPayouts");
            var amount = await FindEndingAsync(client, "/PayoutScreen/Redeem/Amount");
            await Tap(client, amount);
            await client.TypeAsync("0.10");
            await Shot("02-redeem");
            await Tap(client, await FindEndingAsync(client, "/PayoutScreen/Redeem/RedeemButton"));

            // The PayPal login page in the web view links the address; the payout follows.
            var email = await FindEndingAsync(client, "/Field_email", OfferwallPage.Canvas);
            await Tap(client, email);
            await client.TypeAsync("winner@example.com");
            await Tap(client, await FindEndingAsync(client, "/Field_password", OfferwallPage.Canvas));
            await client.TypeAsync("correct horse");
            await Shot("03-paypal-login");
            await Tap(client, await FindEndingAsync(client, "/Button_login", OfferwallPage.Canvas));
            await Until(client, async () => (await client.TreeAsync()).Any(v => v.Path == Popup + "/Description"
                && v.Text == "Your payout is on its way! The money will reach you soon."), 60);
            await Shot("04-payout-sent");

            var bookings = await WalletEntriesAsync(window);
            Assert.Contains(bookings, b => b!["type"]!.GetValue<string>() == "paypalDynamic" && b["value"]!["amount"]!.GetValue<int>() == -10000);
            // The password never reached the log.
            Assert.DoesNotContain("correct horse", window.Log);
        }
        catch
        {
            await window.SaveFailureAsync();
            throw;
        }
        await window.QuitAsync();
    }

    /// <summary>The path of the one visible view whose path ends with <paramref name="suffix"/>, once it shows.</summary>
    private static async Task<string> FindEndingAsync(AutomationClient client, string suffix, string under = "")
    {
        string path = "";
        await Until(client, async () =>
        {
            path = (await client.TreeAsync()).FirstOrDefault(v => v.Path.StartsWith(under, StringComparison.Ordinal) && v.Path.EndsWith(suffix, StringComparison.Ordinal))?.Path ?? "";
            return path.Length > 0;
        }, 30);
        return path;
    }

    /// <summary>The player's wallet bookings, read as the player: this install's secret, then its session.</summary>
    private static async Task<JsonArray> WalletEntriesAsync(PlayWindow window)
    {
        using var http = new HttpClient { BaseAddress = new Uri(window.BackendUrl) };
        var ticket = await window.PlayerSessionAsync(http);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/wallet/v1/wallet/entries");
        request.Headers.Add("X-Api-Key", "1dce1809-162b-4d08-968d-ac9d7eb2a6ec");
        request.Headers.Add("X-Client-Token", "2b94816819adf7ce9ccc32bb6bfd1409b867fae96603aef96cbdc447a17a4c30");
        request.Headers.Add("X-Authorization", ticket);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsArray();
    }
}
