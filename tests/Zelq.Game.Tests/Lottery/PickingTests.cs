/*
 * Checks how numbers are picked in the popup: the grid of 49 buttons, the six slots, random fill,
 * clearing and closing. The constructor builds the views by hand, connects them to the popup and
 * opens it, so each test starts with an empty selection. Taps go through the real buttons, and the
 * results are read back from the slots, from SlotNumbers and from the buttons' flags. Grid and
 * slots have to agree after each step.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class PickingTests : IDisposable
{
    /// <summary>
    /// Picking needs neither texts nor a save, so both are left out to keep the start short.
    /// </summary>
    private readonly LotteryFixture f = new(texts: false);
    private readonly PickupNumbersPopup popup;
    private readonly RectView root;
    private readonly List<int[]> submitted = new();

    public PickingTests()
    {
        root = f.Canvas.AddChild(new RectView("PickNumbersPopup"));
        root.SetActive(false);
        var grid = root.AddChild(new RectView("Grid"));
        popup = root.AddComponent(new PickupNumbersPopup
        {
            popupUI = root,
            pickupNumbersHolder = grid,
            numberBtnTemplate = () =>
            {
                var button = new ButtonView();
                var text = button.AddChild(new TextView("Text"));
                return button.AddComponent(new PickupNumber { numberBtn = button, numberTxt = text });
            },
            rand = new Random(1234),
        });
        // The order in which slots are added is the order in which they are filled and in which
        // the numbers are later submitted.
        for (int i = 0; i < 6; i++)
        {
            var slot = root.AddChild(new RectView("Slot" + i));
            popup.pickedNumbers.Add(slot.AddComponent(new PickedNumber { numberTxt = slot.AddChild(new TextView("Text")) }));
        }
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        popup.OpenPopup();
    }

    private void OnSubmit(int[] numbers) => submitted.Add(numbers);

    public void Dispose()
    {
        PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        f.Dispose();
    }

    /// <summary>
    /// Numbers start at 1 and the list at 0, so 17 is found at index 16. Only numbers from 1 to 49
    /// are valid.
    /// </summary>
    private void Tap(int n) => popup.allPickupNumbers[n - 1].numberBtn!.Click();

    /// <summary>
    /// An empty slot reads as an empty string, which lets a test show gaps, as in "12", "", "40".
    /// </summary>
    private string[] Slots => popup.pickedNumbers.Select(s => s.numberTxt!.Text).ToArray();

    [Fact]
    public void The_buy_button_shows_the_price_and_a_seventh_tap_says_six_are_picked_for_a_moment()
    {
        popup.fullHint = root.AddChild(new TextView("FullHint"));
        popup.fullHint.SetActive(false);
        popup.buyPriceTxt = root.AddChild(new TextView("Price"));
        f.Book.cachedDailyId = f.Current(f.Event("d", price: 250)).id;
        // The constructor opened the popup before the price text and the event existed, so it is
        // opened again to show the price.
        popup.ClosePopup();
        popup.OpenPopup();
        Assert.Equal("250", popup.buyPriceTxt.Text);

        foreach (int n in new[] { 1, 2, 3, 4, 5, 6 }) Tap(n);
        Assert.False(popup.fullHint.activeSelf);
        // The hint must come only with this tap; the sixth, which fills the last slot, leaves it
        // hidden.
        Tap(7);
        Assert.True(popup.fullHint.activeSelf);
        Assert.False(popup.allPickupNumbers[6].isSelected);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Slots);
        // No tap or other call hides the hint, only the passing of game time.
        f.T.Step(3);
        Assert.False(popup.fullHint.activeSelf);
    }

    [Fact]
    public void The_grid_holds_the_numbers_1_to_49_in_order_and_starts_unpicked()
    {
        Assert.Equal(Enumerable.Range(1, 49), popup.allPickupNumbers.Select(b => b.id));
        Assert.Equal("Number17", popup.allPickupNumbers[16].node.name);
        Assert.All(popup.allPickupNumbers, b => Assert.False(b.isSelected));
        Assert.All(popup.pickedNumbers, s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void A_freed_slot_is_the_next_one_filled_and_the_purchase_keeps_slot_order()
    {
        Tap(12);
        Tap(5);
        Tap(40);
        // The second tap on 5 frees the middle slot, and 40 stays in the third instead of moving
        // up. The next number, 7, therefore lands between 12 and 40, and only then are the last
        // three slots used.
        Tap(5);
        Assert.Equal(["12", "", "40", "", "", ""], Slots);
        Tap(7);
        Assert.Equal(["12", "7", "40", "", "", ""], Slots);
        Tap(1);
        Tap(33);
        Tap(49);
        Assert.Equal([12, 7, 40, 1, 33, 49], popup.SlotNumbers());
    }

    [Fact]
    public void With_six_picked_an_unpicked_number_does_nothing_and_a_picked_one_frees_its_slot()
    {
        foreach (int n in new[] { 1, 2, 3, 4, 5, 6 }) Tap(n);
        // The flag is false on the picked buttons as well, yet tapping 4 still frees it: it blocks
        // new picks, not giving one back.
        Assert.All(popup.allPickupNumbers, b => Assert.False(b.canPickupNr));

        Tap(30);
        Assert.False(popup.allPickupNumbers[29].isSelected);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Slots);

        Tap(4);
        Assert.False(popup.allPickupNumbers[3].isSelected);
        Assert.All(popup.allPickupNumbers, b => Assert.True(b.canPickupNr));
        Tap(30);
        Assert.Equal(["1", "2", "3", "30", "5", "6"], Slots);
    }

    [Fact]
    public void Random_fill_only_fills_the_empty_slots_with_new_numbers()
    {
        Tap(8);
        Tap(16);
        Tap(24);
        // Leaves 8 in the first slot, a gap in the second and 24 in the third, so the random fill
        // has to find four empty slots that are not in a row.
        Tap(16);
        popup.SelectRandomNumbers();

        var numbers = popup.SlotNumbers();
        Assert.Equal(6, numbers.Length);
        Assert.Equal(6, numbers.Distinct().Count());
        Assert.Equal(8, numbers[0]);
        Assert.Equal(24, numbers[2]);
        Assert.All(numbers, n => Assert.InRange(n, 1, 49));
        // Random picks must mark their grid buttons like taps do, or they could not be given back.
        Assert.All(numbers, n => Assert.True(popup.allPickupNumbers[n - 1].isSelected));
        Assert.All(popup.allPickupNumbers, b => Assert.False(b.canPickupNr));
        // A randomly picked number can be given back like a tapped one.
        Tap(numbers[5]);
        Assert.Equal("", Slots[5]);
    }

    [Fact]
    public void Random_fill_draws_every_number_with_the_same_chance()
    {
        // One more than 49, so a number is its own index; index 0 stays unused and is skipped in
        // the check.
        var counts = new int[50];
        // Each number is expected 2000 x 6 / 49 times, about 245, with a standard deviation near
        // 15. The limits lie about five deviations away, so an even draw stays well inside.
        for (int round = 0; round < 2000; round++)
        {
            popup.SelectRandomNumbers();
            foreach (int n in popup.SlotNumbers()) counts[n]++;
            // Without clearing, the slots would stay full and each round would count the first six
            // numbers again.
            popup.ClearNumbers();
        }
        // 12000 picks over 49 numbers: about 245 each; a biased draw (say, never the top number) falls far outside.
        Assert.All(counts.Skip(1), c => Assert.InRange(c, 170, 330));
    }

    [Fact]
    public void Clear_and_close_empty_everything_and_allow_picking_again()
    {
        foreach (int n in new[] { 9, 10, 11, 12, 13, 14 }) Tap(n);
        popup.ClearNumbers();
        Assert.All(popup.pickedNumbers, s => Assert.True(s.IsEmpty));
        Assert.Empty(popup.selectedNumbers);
        // Both flags are checked, because a button left blocked would look empty and still refuse
        // the next pick.
        Assert.All(popup.allPickupNumbers, b => Assert.True(b is { isSelected: false, canPickupNr: true }));

        // One number is picked again so that closing has something to empty.
        Tap(3);
        popup.ClosePopup();
        Assert.False(root.activeSelf);
        Assert.Empty(popup.selectedNumbers);
    }
}
