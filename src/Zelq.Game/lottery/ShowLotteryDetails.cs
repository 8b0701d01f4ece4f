using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>The jackpot of the cached daily or weekly event, and on request a popup with that event's facts.</summary>
public sealed class ShowLotteryDetails : Component
{
    public const string Waiting = "...";

    public LotteryType lotteryType;
    public TextView? jackpotValue;
    public ButtonView? detailsButton;

    private Routine? updating;

    private static LotteryManager? Book => LotteryManager.instance;

    protected override void OnEnable()
    {
        if (detailsButton != null) detailsButton.Clicked += ShowDetails;
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(ShowUpdate);
        ShowUpdate();
    }

    protected override void OnDisable()
    {
        if (detailsButton != null) detailsButton.Clicked -= ShowDetails;
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(ShowUpdate);
        updating = null;
    }

    public void ShowUpdate()
    {
        if (!isActiveAndEnabled) return;
        StopRoutine(updating);
        updating = StartRoutine(UpdateJackpot());
    }

    private IEnumerator UpdateJackpot()
    {
        if (jackpotValue != null) jackpotValue.Text = Waiting;
        yield return new WaitUntil(() => Book is { isInitialized: true });
        // Between draws there may be none for a long while: only loaded events fill it, so the wait keeps no frames coming.
        yield return new LazyWaitUntil(() => Book!.GetCachedId(lotteryType) != null);
        var e = Book!.GetEventById(Book.GetCachedId(lotteryType));
        if (e != null && jackpotValue != null) jackpotValue.Text = LotteryMoney.Jackpot(Book, e);
        updating = null;
    }

    public void ShowDetails()
    {
        if (isActiveAndEnabled) StartRoutine(ShowDetailsWhenReady());
    }

    private IEnumerator ShowDetailsWhenReady()
    {
        yield return new WaitUntil(() => Book is { isInitialized: true });
        PopupFactory.instance?.ShowSimplePopup(DetailsText(Book!, lotteryType), null);
    }

    /// <summary>The facts of the cached event of a type, or a note that there is none.</summary>
    public static string DetailsText(LotteryManager book, LotteryType type)
    {
        bool weekly = type == LotteryType.Weekly;
        var e = book.GetEventById(book.GetCachedId(type));
        if (e == null) return UiText.Get(weekly ? "string_no_weekly_information" : "string_no_daily_information");
        return string.Join("\n\n",
            UiText.Get(weekly ? "string_weekly_lottery" : "string_daily_lottery"),
            UiText.Get("string_tickets_submitted_weekly"),
            UiText.Format("string_extraction_takes_place", UiText.ShortDate(e.eventStartTime), UiText.ShortTime(e.eventStartTime)),
            UiText.Format("string_jackpot_is", LotteryMoney.Jackpot(book, e)));
    }
}
