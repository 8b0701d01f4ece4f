/*
 * Checks the favourite lottery lines on three levels: the rules for adding to a list, the JSON
 * form inside the save, and the button and picker that use a stored line. The constructor builds a
 * headless picker with six slots and a buy button with a play button beside it. A purchase raises
 * the static SubmitTicketEvent, OnSubmit collects its numbers in submitted, and the tests read
 * them there. The first two tests need only plain lists and JSON text, while the last two go
 * through the live save that the fixture loads.
 */
using System.Text.Json;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class FavouritesTests : IDisposable
{
    /// <summary>
    /// The save is needed because FavouriteLines.Save, FavouriteLines.Current and the profile flags
    /// checked below work on the loaded save object.
    /// </summary>
    private readonly LotteryFixture f = new(texts: true, save: true);
    private readonly List<int[]> submitted = new();
    private readonly PickupNumbersPopup popup;
    private readonly ButtonView buyButton;
    private readonly PlayFavourite play;

    public FavouritesTests()
    {
        var root = f.Canvas.AddChild(new RectView("PickNumbersPopup"));
        root.SetActive(false);
        // The fixed seed makes the picker's random choices the same in each run.
        popup = root.AddComponent(new PickupNumbersPopup { popupUI = root, rand = new Random(3) });
        for (int i = 0; i < 6; i++)
        {
            var slot = root.AddChild(new RectView("Slot" + i));
            popup.pickedNumbers.Add(slot.AddComponent(new PickedNumber { numberTxt = slot.AddChild(new TextView("Text")) }));
        }
        popup.pickupNumbersHolder = root.AddChild(new RectView("Grid"));
        // A factory rather than one shared view: each number in the grid needs its own button and
        // its own component.
        popup.numberBtnTemplate = () =>
        {
            var button = new ButtonView();
            return button.AddComponent(new PickupNumber { numberBtn = button, numberTxt = button.AddChild(new TextView()) });
        };
        var holder = f.Canvas.AddChild(new RectView("BuyTicket"));
        buyButton = holder.AddChild(new ButtonView("BuyTicketButton"));
        var playButton = holder.AddChild(new ButtonView("PlayFavourite"));
        play = holder.AddComponent(new PlayFavourite { playButton = playButton, buyButton = buyButton, picker = popup, nameText = playButton.AddChild(new TextView("Name")) });
        // The event is static and outlives this instance, so Dispose has to take the handler off
        // again or later purchases would still fill this list.
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        f.Ready();
    }

    private void OnSubmit(int[] numbers) => submitted.Add(numbers);

    public void Dispose()
    {
        PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        f.Dispose();
    }

    /// <summary>
    /// Builds a default name from a number that the list code chooses, so the tests can see which
    /// number it chose.
    /// </summary>
    private static string Named(int n) => "Favourite " + n;

    [Fact]
    public void Saving_takes_six_distinct_numbers_refuses_a_line_twice_and_stops_at_ten()
    {
        var lines = new List<FavouriteLine>();
        // The four refusals cover a short line, a repeated number, and the values 0 and 50 just
        // outside the range 1 to 49. None of them may leave anything in the list.
        Assert.Equal(FavouriteSaveOutcome.NotALine, FavouriteLines.Add(lines, [1, 2, 3, 4, 5], null, Named));
        Assert.Equal(FavouriteSaveOutcome.NotALine, FavouriteLines.Add(lines, [1, 2, 3, 4, 5, 5], null, Named));
        Assert.Equal(FavouriteSaveOutcome.NotALine, FavouriteLines.Add(lines, [0, 2, 3, 4, 5, 6], null, Named));
        Assert.Equal(FavouriteSaveOutcome.NotALine, FavouriteLines.Add(lines, [1, 2, 3, 4, 5, 50], null, Named));
        Assert.Empty(lines);

        // The name is stored trimmed and the numbers in the order given; sorting matters only when
        // lines are compared.
        Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Add(lines, [7, 1, 2, 3, 4, 5], "  Birthdays\n ", Named));
        // The same numbers in another order are the same line.
        Assert.Equal(FavouriteSaveOutcome.Duplicate, FavouriteLines.Add(lines, [1, 2, 3, 4, 5, 7], "again", Named));
        // Runs nine times, with first numbers 11 to 19, so together with the line above the list
        // reaches its limit of ten. The empty name asks for a default one.
        for (int i = 1; i < FavouriteLines.MaxLines; i++)
            Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Add(lines, [10 + i, 21, 22, 23, 24, 25], "", Named));
        Assert.Equal(FavouriteSaveOutcome.Full, FavouriteLines.Add(lines, [40, 41, 42, 43, 44, 45], null, Named));
        Assert.Equal(FavouriteLines.MaxLines, lines.Count);
        Assert.Equal("Birthdays", lines[0].Name);
        Assert.Equal([7, 1, 2, 3, 4, 5], lines[0].Numbers);
        // The second line is called "Favourite 1", not 2: the number comes from the default names
        // in use and not from the position in the list.
        Assert.Equal("Favourite 1", lines[1].Name);
        Assert.Equal("Favourite 9", lines[9].Name);

        // A freed default name is given out again; long names are cut.
        lines.RemoveAt(2);
        // Removing index 2 took away "Favourite 2" while 1 and 3 to 9 remain, so the lowest free
        // number is 2 again, even though the new line goes to the end.
        Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Add(lines, [40, 41, 42, 43, 44, 45], null, Named));
        Assert.Equal("Favourite 2", lines[^1].Name);
        // The list is full again at this point, so a line has to go before the one with the long
        // name can be added.
        lines.RemoveAt(0);
        Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Add(lines, [30, 31, 32, 33, 34, 35], new string('x', 40), Named));
        Assert.Equal(FavouriteLines.MaxNameLength, lines[^1].Name.Length);
    }

    [Fact]
    public void A_damaged_entry_is_dropped_and_the_rest_of_the_save_stands()
    {
        // Twelve good lines of six consecutive numbers: L1 is 1 to 6, L5 is 5 to 10 and L12 is 12
        // to 17.
        var twelve = string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{\"name\":\"L{i}\",\"numbers\":[{i},{i + 1},{i + 2},{i + 3},{i + 4},{i + 5}]}}"));
        // Only "Good" survives from the hand-written entries. "Twice" repeats its numbers in
        // reverse; the others have a wrong count, type, range or a blank name. Several dropped
        // entries hold 1 to 6, and L1 with those numbers must still be accepted, so a dropped
        // entry may not count as a duplicate.
        var json = "{\"ps\":{\"tutorialStep\":4,\"favourites\":[" +
            "{\"name\":\"Good\",\"numbers\":[5,6,7,8,9,10]}," +
            "{\"name\":\"Five\",\"numbers\":[1,2,3,4,5]}," +
            "{\"name\":\"Twice\",\"numbers\":[10,9,8,7,6,5]}," +
            "{\"name\":\"Text\",\"numbers\":\"1,2,3,4,5,6\"}," +
            "{\"name\":7,\"numbers\":[1,2,3,4,5,6]}," +
            "{\"name\":\"Big\",\"numbers\":[1,2,3,4,5,1e9]}," +
            "{\"name\":\"   \",\"numbers\":[1,2,3,4,5,6]}," +
            "null,\"line\",[1,2,3,4,5,6]," + twelve + "]},\"cachedV\":3}";
        var save = SaveObject.FromJson(json);
        Assert.NotNull(save);
        // The values before and after the damaged list are checked to show that a bad entry does
        // not cost the player the rest of the save.
        Assert.Equal(4, save!.ps.tutorialStep);
        Assert.Equal(3, save.cachedV);
        var lines = FavouriteLines.Read(save.ps.favourites);
        // Good, L1 to L4 and L6 to L10 make ten, so L11 and L12 are left out although they are
        // valid.
        Assert.Equal(FavouriteLines.MaxLines, lines.Count);
        Assert.Equal([5, 6, 7, 8, 9, 10], lines[0].Numbers);
        // L5 is the good line's numbers again; the twelve fill up to the limit.
        Assert.Equal(["Good", "L1", "L2", "L3", "L4", "L6", "L7", "L8", "L9", "L10"], lines.Select(l => l.Name));

        // Here the whole value has the wrong JSON type instead of a single entry. Each case must
        // give an empty list and leave tutorialStep readable.
        foreach (var odd in new[] { "\"favourites\":\"lines\"", "\"favourites\":{}", "\"favourites\":42", "\"favourites\":null" })
        {
            var other = SaveObject.FromJson("{\"ps\":{\"tutorialStep\":2," + odd + "}}");
            Assert.Equal(2, other!.ps.tutorialStep);
            Assert.Empty(FavouriteLines.Read(other.ps.favourites));
        }

        // What is written back is read back the same.
        save.ps.favourites = FavouriteLines.Write(lines);
        var again = FavouriteLines.Read(SaveObject.FromJson(save.ToJson())!.ps.favourites);
        // The numbers are joined to text because arrays inside a tuple are compared by reference
        // and would differ after reading.
        Assert.Equal(lines.Select(l => (l.Name, string.Join(",", l.Numbers))), again.Select(l => (l.Name, string.Join(",", l.Numbers))));
    }

    /// <summary>
    /// Puts a daily event in the book and makes it the cached one, which the purchase looks at.
    /// With the fixture's defaults its registration opened 600 seconds ago and closes in 540.
    /// </summary>
    private void OpenDaily(int price = 10)
    {
        var e = f.Current(f.Event("daily", price: price));
        f.Book.cachedDailyId = e.id;
    }

    [Fact]
    public void Play_my_favourite_buys_the_chosen_line_under_the_pickers_rules()
    {
        Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Save([3, 14, 15, 9, 26, 5], "Pi"));
        Assert.Equal(FavouriteSaveOutcome.Saved, FavouriteLines.Save([1, 2, 3, 4, 5, 6], null));
        // The same six numbers reversed are refused here as well, so the live save follows the
        // same rule as a plain list.
        Assert.Equal(FavouriteSaveOutcome.Duplicate, FavouriteLines.Save([6, 5, 4, 3, 2, 1], null));
        Assert.Equal(["Pi", "Favourite 1"], FavouriteLines.Current.Select(l => l.Name));

        // Shown only beside a shown buy button.
        buyButton.SetActive(false);
        // The play button follows the buy button during a frame, so its state can be checked only
        // after one has run.
        f.T.Frame();
        Assert.False(play.playButton!.activeSelf);
        buyButton.SetActive(true);
        f.T.Frame();
        Assert.True(play.playButton.activeSelf);
        Assert.Equal("Pi", play.nameText!.Text);

        OpenDaily(price: 10);
        f.Book.coins = 10;
        // Moves from "Pi" to the second line, and the label changes at once without a frame.
        play.Next();
        Assert.Equal("Favourite 1", play.nameText.Text);
        play.Play();
        // Ten coins just cover the price of ten, and the line is submitted once, in its stored
        // order.
        Assert.Equal([1, 2, 3, 4, 5, 6], Assert.Single(submitted));
        Assert.Equal(1, f.Profile.ticketsAds);
        Assert.False(popup.IsOpen);

        // Short of coins: the picker's rule for a first shortage holds, and nothing is bought.
        f.Book.coins = 9;
        // With 9 coins against a price of 10 the count of submitted lines stays at one, and the
        // profile flag records that the first shortage has happened.
        play.Play();
        Assert.Single(submitted);
        Assert.True(f.Profile.offerwallTutorial);

        // The save keeps the lines for the next start.
        Assert.Equal(2, FavouriteLines.Read(SaveObject.FromJson(SaveManager.instance!.saveObject!.ToJson())!.ps.favourites).Count);
    }

    [Fact]
    public void A_favourite_in_the_picker_fills_the_slots_in_its_order()
    {
        popup.OpenPopup();
        FavouriteLines.Save([44, 2, 19, 7, 31, 25], "Mine");
        popup.FillLine(FavouriteLines.Current[0].Numbers);
        Assert.Equal([44, 2, 19, 7, 31, 25], popup.SlotNumbers());
        // The grid buttons must agree with the slots, or a later tap on a filled number would pick
        // it instead of freeing it.
        Assert.All(popup.allPickupNumbers.Where(b => popup.SlotNumbers().Contains(b.id)), b => Assert.True(b.isSelected));
        popup.FillLine([1, 2, 3, 4, 5, 6]);
        // The two lines share only the number 2, so adding instead of replacing would leave eleven
        // buttons selected. Six shows that the earlier picks were released.
        Assert.Equal(6, popup.allPickupNumbers.Count(b => b.isSelected));
    }
}
