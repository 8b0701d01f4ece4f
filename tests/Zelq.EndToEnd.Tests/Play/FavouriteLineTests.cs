using System.Globalization;
using Zelq.EndToEnd.Tests.Desktop;
using static Zelq.EndToEnd.Tests.Play.WindowSteps;

namespace Zelq.EndToEnd.Tests.Play;

/// <summary>A favourite line saved in the picker and bought with one tap on the lottery screen, in the real window.</summary>
[Collection(AloneOnTheDisplay.Name)]
public class FavouriteLineTests
{
    private const string Main = "MainCanvas/Screens/MainScreenScreen";
    private const string BuyButton = Main + "/BuyTicket/BuyTicketButton";
    private const string PlayFavourite = Main + "/BuyTicket/PlayFavourite";
    private const string Picker = "MainCanvas/Lottery/PickNumbersPopup/Panel";
    private const string Rows = "MainCanvas/Screens/TicketsScreen/Strip/Sheets/CurrentSheet/Card/List/Rows";

    private static readonly int[] Line = [4, 8, 15, 16, 23, 42];

    [DisplayFact]
    public async Task A_line_saved_as_favourite_is_bought_with_one_tap_from_the_lottery_screen()
    {
        // The coins, the saving and the purchase fit in the minute before the draw.
        await PlayWindow.AtTheStartOfAMinuteAsync();
        using var window = await PlayWindow.StartAsync("favourite", new Dictionary<string, string?> { ["ZELQ__Schedule__Profile"] = "fast" });
        var client = window.Client;
        try
        {
            await FirstStart.SkipTheTutorialAsync(client);
            await client.WaitForAsync(BuyButton, seconds: 120);
            await OfferwallPage.EarnNewsletterCoinsAsync(client);

            // Save the line under a name in the picker, then put the picker away without buying.
            await Until(client, async () => (await client.FindAsync(BuyButton)).Interactable == true, 30);
            Assert.DoesNotContain(await client.TreeAsync(), v => v.Path == PlayFavourite);
            await Tap(client, BuyButton);
            await client.WaitForAsync(Picker + "/Grid/Number49", seconds: 30);
            foreach (int n in Line) await Tap(client, $"{Picker}/Grid/Number{n}");
            await Tap(client, Picker + "/Favourites/SaveFavourite");
            await client.WaitForAsync("MainCanvas/Lottery/PickNumbersPopup/FavouriteName/Card/Name", seconds: 10);
            await client.TypeAsync("Lucky");
            await client.KeyAsync("Enter");
            var chip = await client.WaitForAsync(Picker + "/Favourites/List/Chips/Favourite1/Name", seconds: 10);
            Assert.Equal("Lucky", chip.Text);
            await window.ShotAsync("01-saved");
            await client.KeyAsync("Escape");

            // One tap buys it.
            await client.WaitForAsync(PlayFavourite, seconds: 10);
            Assert.Equal("Lucky", (await client.FindAsync(PlayFavourite + "/Name")).Text);
            await Until(client, async () => (await client.FindAsync(PlayFavourite)).Interactable == true, 30);
            await window.ShotAsync("02-play-my-favourite");
            await Tap(client, PlayFavourite);
            var ok = await client.WaitForAsync("PopupCanvas/SimplePopup/Panel/Ok", seconds: 60);
            // The wait popup closes right after the answer is shown.
            await Until(client, async () => !(await client.TreeAsync()).Any(v => v.Path.StartsWith("OnTopCanvas/BlockingPopup", StringComparison.Ordinal)), 10);
            Assert.Equal("Your ticket is in! Good luck in the next draw!", (await client.FindAsync("PopupCanvas/SimplePopup/Panel/Description")).Text);
            await Tap(client, ok.Path);

            // The ticket on the open draw's sheet carries the favourite's numbers.
            await client.WaitFramesAsync(30);
            await Tap(client, "MainCanvas/Menu/Tickets");
            await client.WaitForAsync(Rows + "/Ticket", seconds: 10);
            var tree = await client.TreeAsync();
            Assert.Equal(Line.Select(n => n.ToString(CultureInfo.InvariantCulture)), Enumerable.Range(1, 6).Select(i => tree.First(v => v.Path == $"{Rows}/Ticket/Number{i}/Text").Text));
            await window.ShotAsync("03-ticket");
        }
        catch
        {
            await window.SaveFailureAsync();
            throw;
        }
        await window.QuitAsync();
    }
}
