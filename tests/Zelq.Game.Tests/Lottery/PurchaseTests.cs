/*
 * Checks when the picker sells a ticket and what it does when it refuses. CheckPurchase gives an
 * outcome with a message key and argument, and BuyTicket acts on it, so most tests ask for the
 * first and then call the second to see its effects. The tests set up the picks, the event's
 * registration times and the coins, and leave only one of them wrong at a time. Handlers on the
 * popup's static events record submitted tickets and tutorial requests, and Dispose removes them.
 */
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class PurchaseTests : IDisposable
{
    /// <summary>
    /// The save holds the tutorial flag and the ticket counter. Texts are left out, since the
    /// checks compare message keys and not translations.
    /// </summary>
    private readonly LotteryFixture f = new(texts: false, save: true);
    private readonly PickupNumbersPopup popup;
    private readonly RectView root;
    private readonly List<int[]> submitted = new();
    private int offerwallTutorials;

    public PurchaseTests()
    {
        root = f.Canvas.AddChild(new RectView("PickNumbersPopup"));
        root.SetActive(false);
        popup = root.AddComponent(new PickupNumbersPopup { popupUI = root, rand = new Random(7) });
        for (int i = 0; i < 6; i++)
        {
            var slot = root.AddChild(new RectView("Slot" + i));
            popup.pickedNumbers.Add(slot.AddComponent(new PickedNumber { numberTxt = slot.AddChild(new TextView("Text")) }));
        }
        var grid = root.AddChild(new RectView("Grid"));
        popup.pickupNumbersHolder = grid;
        popup.numberBtnTemplate = () =>
        {
            var button = new ButtonView();
            return button.AddComponent(new PickupNumber { numberBtn = button, numberTxt = button.AddChild(new TextView()) });
        };
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        PickupNumbersPopup.DisplayOfferwallContextualTutorial.Register(OnOfferwallTutorial);
        popup.OpenPopup();
        f.Ready();
    }

    private void OnSubmit(int[] numbers) => submitted.Add(numbers);
    private void OnOfferwallTutorial() => offerwallTutorials++;

    public void Dispose()
    {
        PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        PickupNumbersPopup.DisplayOfferwallContextualTutorial.Unregister(OnOfferwallTutorial);
        f.Dispose();
    }

    /// <summary>
    /// Calls the select action directly without a button click, since picking itself is not the
    /// subject here. Numbers count from 1.
    /// </summary>
    private void Pick(params int[] numbers)
    {
        foreach (int n in numbers) popup.allPickupNumbers[n - 1].OnSelectAction();
    }

    /// <summary>
    /// The fixture closes registration 60 seconds before the draw, so the draw is placed 60 seconds
    /// after the wanted end. A negative value means that registration has already closed.
    /// </summary>
    private LotteryEvent OpenDaily(double registrationEndsIn = 60, int price = 10)
    {
        var e = f.Current(f.Event("daily", drawIn: registrationEndsIn + 60, price: price));
        f.Book.cachedDailyId = e.id;
        return e;
    }

    [Fact]
    public void Five_numbers_ask_for_six_and_keep_the_picks()
    {
        OpenDaily();
        f.Book.coins = 100;
        Pick(1, 2, 3, 4, 5);
        // The argument 6 is the count of numbers the message asks for, not how many are missing.
        Assert.Equal(new PurchaseCheck(PurchaseOutcome.PickMore, "string_ticket_please_select", 6), popup.CheckPurchase());
        popup.BuyTicket();
        Assert.Empty(submitted);
        // A refusal for too few numbers keeps the popup open with its picks, so the player only
        // has to add the sixth.
        Assert.Equal([1, 2, 3, 4, 5], popup.SlotNumbers());
        Assert.True(root.activeSelf);
    }

    /// <summary>
    /// The rows cover no cached event, one whose registration closed a second ago, with and without
    /// a known successor, and one in the future list. The last is refused although its registration
    /// times include the present, so its place in the book counts too.
    /// </summary>
    public static TheoryData<string, double, bool, string, object?> Closed => new()
    {
        // cached event, registration end from now, next daily known, message key, argument
        { "none", 0, false, "string_lottery_not_available", null },
        { "current", -1, true, "string_lottery_starts_in", "1h 2m" },
        { "current", -1, false, "string_lottery_starts_soon", null },
        { "future", 300, true, "string_lottery_starts_in", "1h 2m" },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void Without_an_open_registration_the_player_is_told_when_the_next_one_opens(
        string cached, double registrationEndsIn, bool nextKnown, string key, object? argument)
    {
        if (cached != "none")
        {
            var e = f.Event("daily", drawIn: registrationEndsIn + 60);
            if (cached == "future") f.Future(e);
            else f.Current(e);
            f.Book.cachedDailyId = e.id;
        }
        // A negative "opened ago" puts the opening ahead: 3725.5 seconds is 1 hour, 2 minutes and
        // 5.5 seconds, and the message drops the seconds to give "1h 2m".
        if (nextKnown) f.Future(f.Event("next", drawIn: 9000, registrationOpenedAgo: -(3600 + 125.5)));
        // Enough coins and six picks, so only the registration can be the reason for refusing.
        f.Book.coins = 100;
        Pick(1, 2, 3, 4, 5, 6);
        Assert.Equal(new PurchaseCheck(PurchaseOutcome.NotOpen, key, argument), popup.CheckPurchase());
        popup.BuyTicket();
        Assert.Empty(submitted);
    }

    [Fact]
    public void Registration_ending_exactly_now_still_sells()
    {
        // The end equals the present moment, and no frame runs before the check, so the clock
        // stays there. The last instant still belongs to the registration.
        OpenDaily(registrationEndsIn: 0);
        f.Book.coins = 10;
        Pick(1, 2, 3, 4, 5, 6);
        Assert.Equal(PurchaseCheck.Buy, popup.CheckPurchase());
    }

    [Fact]
    public void Short_of_coins_the_first_time_the_popup_closes_silently_for_the_offerwall_tutorial_then_says_so()
    {
        OpenDaily(price: 10);
        f.Book.coins = 9;
        Pick(1, 2, 3, 4, 5, 6);
        // Asking does not use up the first time: BuyTicket right after it still takes the tutorial
        // path. Only the purchase attempt sets the flag.
        Assert.Equal(PurchaseOutcome.FirstTimeShortOfCoins, popup.CheckPurchase().outcome);
        popup.BuyTicket();
        Assert.True(f.Profile.offerwallTutorial);
        Assert.Equal(1, offerwallTutorials);
        Assert.False(root.activeSelf);
        Assert.Empty(popup.selectedNumbers);

        // The popup closed and dropped its picks, so it has to be opened and filled again for the
        // second attempt.
        popup.OpenPopup();
        Pick(1, 2, 3, 4, 5, 6);
        // The argument is the shortage, a price of 10 less 9 coins, and not the price itself.
        Assert.Equal(new PurchaseCheck(PurchaseOutcome.ShortOfCoins, "string_not_enough_coins", 1), popup.CheckPurchase());
        popup.BuyTicket();
        // Still one: the second shortage must not start the tutorial again.
        Assert.Equal(1, offerwallTutorials);
        Assert.Empty(submitted);
    }

    [Fact]
    public void Coins_equal_to_the_price_buy_the_ticket_and_count_it_for_the_ad_sequence()
    {
        OpenDaily(price: 10);
        f.Book.coins = 10;
        int disabled = 0;
        void OnDisable() => disabled++;
        GlobalCallbacks.ShouldDisableBuyButtonDlg.Register(OnDisable);
        Pick(44, 2, 19, 7, 31, 25);
        popup.BuyTicket();
        // Taken off before the checks, so that a failing one does not leave the handler on the
        // shared callback for other tests.
        GlobalCallbacks.ShouldDisableBuyButtonDlg.Unregister(OnDisable);

        // The numbers arrive in the order they were picked, unsorted, and exactly one ticket is
        // submitted.
        Assert.Equal([44, 2, 19, 7, 31, 25], Assert.Single(submitted));
        Assert.Equal(1, f.Profile.ticketsAds);
        Assert.Equal(1, disabled);
        Assert.False(root.activeSelf);
        Assert.Empty(popup.selectedNumbers);
    }
}
