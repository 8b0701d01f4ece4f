using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Monetization;
using Zelq.Game.Ui.Main;

namespace Zelq.Game.Lottery;

/// <summary>
/// The main screen's buy control: shown with the ticket price while the daily registration is open;
/// a tap opens the picking popup, or first asks for a rewarded video when the ad sequence says so.
/// </summary>
public sealed class BuyTicket : Component
{
    public ButtonView? buyTicketBtn;
    public TextView? ticketPriceTxt;
    public Component? lotteryMainScreen;
    public PlayFavourite? playFavourite;

    /// <summary>The picker buys for the buy button and for "Play my favourite" alike.</summary>
    public PickupNumbersPopup? pickNumbersPopup
    {
        get => picker;
        set
        {
            picker = value;
            if (playFavourite != null) playFavourite.picker = value;
        }
    }

    private PickupNumbersPopup? picker;

    private Routine? evaluation;

    protected override void OnEnable()
    {
        if (buyTicketBtn != null) buyTicketBtn.Clicked += OpenPickupNumbersPopup;
        LotteryMainScreenUI.NextEventUpdated.Register(Evaluate);
        Evaluate();
    }

    protected override void OnDisable()
    {
        if (buyTicketBtn != null) buyTicketBtn.Clicked -= OpenPickupNumbersPopup;
        LotteryMainScreenUI.NextEventUpdated.Unregister(Evaluate);
        evaluation = null;
    }

    private void Evaluate()
    {
        if (!isActiveAndEnabled) return;
        StopRoutine(evaluation);
        evaluation = StartRoutine(ShowWhenRegistrationOpen());
    }

    private IEnumerator ShowWhenRegistrationOpen()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        var book = LotteryManager.instance!;
        var now = TimerUtility.CurrentTime;
        // Sales of the next draw have opened on the clock while the book is still moving it to the open
        // draws: look again once it has (or its sales are over), not only at the main screen's next notice.
        if (book.GetOnSaleEvent(LotteryType.Daily) == null && book.GetNextFutureEvent(LotteryType.Daily) is { } opening
            && opening.registrationStartTime < now && now < opening.registrationEndTime)
        {
            yield return new WaitUntil(() => !book.IsFuture(opening.id) || TimerUtility.CurrentTime >= opening.registrationEndTime);
            yield return new WaitUntil(() => book.isInitialized);
            now = TimerUtility.CurrentTime;
        }
        var e = book.GetOnSaleEvent(LotteryType.Daily);
        bool open = e != null && lotteryMainScreen != null && now > e.registrationStartTime && now < e.registrationEndTime;
        if (open && ticketPriceTxt != null) ticketPriceTxt.Text = e!.ticketPrice.ToString(CultureInfo.InvariantCulture);
        buyTicketBtn?.SetActive(open);
        evaluation = null;
    }

    /// <summary>The tap: a rewarded video first when the ad sequence asks for one, else the picking popup.</summary>
    public void OpenPickupNumbersPopup()
    {
        var ads = AdsManager.instance;
        if (ads != null && ads.ShouldWatchAdToBuyTicket()) ads.WatchAdToBuyTicket(OpenPopup);
        else OpenPopup();
    }

    private void OpenPopup() => picker?.OpenPopup();
}
