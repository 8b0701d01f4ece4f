/*
 * Drives the buy button of the main lottery screen through a small view tree: BuyTicket decides
 * whether the button shows and with what price, and BuyButtonListener decides whether it takes
 * taps. Both components share the same button and price text. Each test puts an event in the
 * fixture's book, marks it as the cached daily one and calls Ready, since the button stays hidden
 * until then. Changes are then brought on by a notice from the main screen, by passing frames or
 * by global callbacks.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class BuyButtonTests : IDisposable
{
    private readonly LotteryFixture f = new(texts: false);
    private readonly BuyTicket control;
    private readonly BuyButtonListener listener;
    private readonly ButtonView button;
    private readonly ImageView background;
    private readonly RectView popupRoot;

    public BuyButtonTests()
    {
        var window = f.Canvas.AddChild(new RectView("Main"));
        var holder = window.AddChild(new RectView("BuyTicket"));
        button = holder.AddChild(new ButtonView("BuyTicketButton"));
        background = button.AddChild(new ImageView("Background"));
        var price = button.AddChild(new TextView("Price"));
        listener = button.AddComponent(new BuyButtonListener { background = background, myButton = button, ticketPrice = price });
        popupRoot = f.Canvas.AddChild(new RectView("Picker"));
        popupRoot.SetActive(false);
        var popup = popupRoot.AddComponent(new PickupNumbersPopup { popupUI = popupRoot });
        // Hidden before BuyTicket is attached, so a button seen active later was shown by the
        // control or by the test itself.
        button.SetActive(false);
        control = holder.AddComponent(new BuyTicket { buyTicketBtn = button, ticketPriceTxt = price, pickNumbersPopup = popup, lotteryMainScreen = listener });
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(-10, 60, true)]
    [InlineData(0, 60, false)]     // registration opens exactly now: not yet
    [InlineData(-10, 0, false)]    // and closes exactly now: no more
    [InlineData(10, 60, false)]
    public void The_button_shows_the_price_only_strictly_inside_the_daily_registration(double opened, double closesIn, bool shown)
    {
        // The event's registration ends 60 seconds before its draw, so closesIn 0 becomes a draw
        // in 60 seconds. The sign of opened is turned because the fixture counts seconds ago: -10
        // means opened 10 seconds ago.
        var e = f.Current(f.Event("d", drawIn: closesIn + 60, price: 250, registrationOpenedAgo: -opened));
        f.Book.cachedDailyId = e.id;
        f.Ready();
        // The main screen's notice of a new phase re-evaluates at once, on the same instant.
        Zelq.Game.Ui.Main.LotteryMainScreenUI.NextEventUpdated.NotifyAction();
        Assert.Equal(shown, button.activeSelf);
        if (shown) Assert.Equal("250", control.ticketPriceTxt!.Text);
    }

    [Fact]
    public void Sales_that_open_while_the_book_still_holds_the_draw_as_upcoming_show_the_button_once_it_is_moved_to_the_open_ones()
    {
        // Registration opened a second ago, yet the event sits in the future list; that list alone
        // keeps the button hidden.
        var next = f.Future(f.Event("next", drawIn: 120, price: 250, registrationOpenedAgo: 1));
        f.Book.cachedDailyId = next.id;
        f.Ready();
        Zelq.Game.Ui.Main.LotteryMainScreenUI.NextEventUpdated.NotifyAction();
        f.T.Frames(3);
        Assert.False(button.activeSelf);

        // The book's reload moves it, with no notice from the main screen.
        f.Book.futureEventsInternal.Remove(next);
        f.Current(next);
        // One frame is enough, so the control must look at the book by itself and not rely on
        // NextEventUpdated.
        f.T.Frame();
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void The_button_waits_for_the_book_and_a_tap_opens_the_picker()
    {
        f.Book.cachedDailyId = f.Current(f.Event("d")).id;
        // The event is already on sale here; only the missing Ready holds the button back.
        f.T.Frames(3);
        Assert.False(button.activeSelf);
        f.Ready();
        f.T.Frame();
        Assert.True(button.activeSelf);
        control.OpenPickupNumbersPopup();
        Assert.True(popupRoot.activeSelf);
    }

    [Fact]
    public void The_button_takes_taps_as_soon_as_it_shows_and_rests_greyed_for_three_seconds_after_a_purchase()
    {
        f.Book.cachedDailyId = f.Current(f.Event("d")).id;
        f.Ready();
        button.SetActive(true);
        // Coming back to the tab, the first tap counts.
        Assert.True(button.Interactable);
        Assert.Equal(Zelq.Engine.Rendering.Color.White, background.Tint);

        GlobalCallbacks.ShouldDisableBuyButtonDlg.NotifyAction();
        Assert.False(button.Interactable);
        // The rest is timed from this call. The button is still off after 3.3 seconds and on again
        // after 3.6, so an instant re-enable would fail the test.
        GlobalCallbacks.CanEnableBuyButtonDlg.NotifyAction();
        f.T.Step(3.3);
        Assert.False(button.Interactable);
        f.T.Step(0.3);
        Assert.True(button.Interactable);
    }
}
