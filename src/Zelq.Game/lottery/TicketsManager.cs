/*
 * Drives buying and showing lottery tickets from registered callbacks. A submitted pick runs
 * through a routine that chooses the draw, waits for the book's answer and then updates the sheet,
 * the popups, the tracking and the save. Entering the tickets screen or changing the language
 * rebuilds the strip from the book, and a finished draw empties the current sheet. Both paths
 * share the current sheet and currentDailyEvent. The sheet list must hold the current sheet first,
 * because rebuilding keeps index 0 and places each further sheet relative to the last one in the
 * list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// Carries out a purchase the picking popup starts and tells the player how it went, and builds the
/// tickets strip: from right to left the open daily draw, the earlier daily draws of the week, the
/// latest weekly draw and the last winners.
/// </summary>
public sealed class TicketsManager : Component
{
    /// <summary>
    /// TicketsNavigation slides the strip by its own ticketsSpacing, 1500 by default. The two
    /// distances must agree, or a slide would stop between sheets.
    /// </summary>
    public const int spaceBetweenDailyTickets = 1500;

    public RectView? navigationContainer;
    /// <summary>
    /// The one sheet that is reused on each rebuild; the past sheets are destroyed and made again
    /// from their templates.
    /// </summary>
    public CurrentDayTicketsSheet? currentDayTicketsSheet;
    public Func<PreviousDayTicketsSheet>? previousDayTicketsTemplate;
    public Func<PreviousDayTicketsSheet>? previousWeekTicketsTemplate;
    public Func<DailyTicketsSheet>? lastWinnersTemplate;
    public Func<Ticket>? ticketTemplate;
    public Func<Ticket>? ticketWeekTemplate;
    public List<TextView> yourTicketsLabels = new();
    /// <summary>
    /// Index 0 is the current sheet and higher indexes lie further left. TicketsNavigation finds a
    /// sheet at index today - position and takes an index equal to Count as the last winners, so
    /// that sheet must stay out of this list.
    /// </summary>
    public readonly List<DailyTicketsSheet> dailyTicketsSheets = new();
    /// <summary>
    /// A purchase sets this to the draw on sale, a rebuild sets it to the cached draw, so the two
    /// can differ between a draw and its show.
    /// </summary>
    public LotteryEvent? currentDailyEvent;
    public bool firstTime = true;
    public DailyTicketsSheet? lastWinnersSheet;
    public TicketsNavigation? navigation;

    /// <summary>Raised after a successful purchase with the ticket price.</summary>
    public static GenericVoidDelegate<int> TicketBoughtEvent => GlobalCallbacks.Get<GenericVoidDelegate<int>>("TicketsManager.TicketBoughtEvent");

    /// <summary>
    /// Stands in for winning numbers while a draw is open: only a ticket number equal to -999 would
    /// be marked.
    /// </summary>
    private static readonly int[] noMarks = [-999];
    /// <summary>
    /// Keeps the current sheet from being added to the list again each time the component is
    /// enabled.
    /// </summary>
    private bool shownOnce;
    private Routine? loading;

    private static LotteryManager? Book => LotteryManager.instance;
    private static TrackingManager? Tracking => TrackingManager.instance;
    private static DateTime Now => TimerUtility.CurrentTime;

    /// <summary>How many sheets the strip holds, the last-winners sheet included.</summary>
    public int StripCount => dailyTicketsSheets.Count + (lastWinnersSheet != null ? 1 : 0);

    /// <summary>The weekday's name in the player's language, 0 = Sunday.</summary>
    public static string DayName(int dayOfWeek) =>
        LocalizationManager.instance?.GetLocalizedDay(dayOfWeek) ?? ((DayOfWeek)(((dayOfWeek % 7) + 7) % 7)).ToString();

    protected override void OnEnable()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            if (currentDayTicketsSheet != null) dailyTicketsSheets.Add(currentDayTicketsSheet);
        }
        PickupNumbersPopup.SubmitTicketEvent.Register(OnSubmit);
        GlobalCallbacks.ScreenChangedDlg.Register(OnScreenChanged);
        // Sheet names and counts are written as finished text, so a new language needs a full
        // rebuild.
        LocalizationManager.OnLanguageChanged.Register(LoadDailyTicketsSheets);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(ClearCurrentSheetTickets);
    }

    /// <summary>
    /// Mirrors OnEnable: the callbacks are global, so a handler registered there needs its
    /// counterpart here, or it would still be called while this component is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        PickupNumbersPopup.SubmitTicketEvent.Unregister(OnSubmit);
        GlobalCallbacks.ScreenChangedDlg.Unregister(OnScreenChanged);
        LocalizationManager.OnLanguageChanged.Unregister(LoadDailyTicketsSheets);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(ClearCurrentSheetTickets);
        loading = null;
    }

    private void OnScreenChanged(LotteryScreenType screen)
    {
        if (screen != LotteryScreenType.Tickets || !isActiveAndEnabled) return;
        // Drops a load that is still waiting, so entering the screen twice before the book is
        // ready does not rebuild the strip twice.
        StopRoutine(loading);
        loading = StartRoutine(LoadWhenReady());
    }

    private IEnumerator LoadWhenReady()
    {
        yield return new WaitUntil(() => Book is { isInitialized: true });
        // Cleared before the rebuild, so that loading only refers to a routine still waiting for
        // the book.
        loading = null;
        LoadDailyTicketsSheets();
    }

    // ---------------------------------------------------------------- purchase

    private void OnSubmit(int[] numbers)
    {
        if (isActiveAndEnabled) StartRoutine(Purchase(numbers));
    }

    private IEnumerator Purchase(int[] numbers)
    {
        // Both branches below must run on to the closing call at the end; an early exit would
        // leave the player behind this popup.
        PopupFactoryOnTop.instance?.ShowBlockingPopup(UiText.Get("string_please_wait"));
        yield return new WaitUntil(() => Book is { isInitialized: true });
        var book = Book!;
        // Between a draw and its show the ticket goes to the next draw, already on sale.
        currentDailyEvent = book.GetOnSaleEvent(LotteryType.Daily) ?? book.GetEventById(book.cachedDailyId);
        Tracking?.TrackEvent("submit_ticket");
        if (currentDailyEvent == null)
        {
            PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_error_try_again"), LotteryTutorial.Close);
        }
        else
        {
            // Held in a local because a rebuild during the wait can point currentDailyEvent at
            // another draw, and the answer must be booked to the draw chosen here.
            var bought = currentDailyEvent;
            yield return book.SubmitTicket(numbers.ToList(), response => OnSubmitted(response, numbers, bought));
        }
        // Whatever happened, the wait ends and the buy button comes back.
        PopupFactoryOnTop.instance?.CloseBlockingPopup();
        GlobalCallbacks.CanEnableBuyButtonDlg.NotifyAction();
    }

    private void OnSubmitted(StatusResponse response, int[] numbers, LotteryEvent bought)
    {
        var tracking = Tracking;
        var care = Care.CareManager.instance;
        // Comes before the code checks, so it runs after refused purchases as well as accepted
        // ones.
        care?.RefreshLimit();
        // Handled apart from other failures because its message names the limit and the reset time
        // instead of the bare code.
        if (response.code == OnlineSdk.HostedApi.dailyLimitReachedCode)
        {
            PopupFactory.instance?.ShowSimplePopup(LimitReachedText(response, care), LotteryTutorial.Close);
            tracking?.TrackEvent("submit_ticket_fail");
            return;
        }
        if (response.code != 200)
        {
            PopupFactory.instance?.ShowSimplePopup(UiText.Format("string_ticket_not_submitted_error", response.code), LotteryTutorial.Close);
            tracking?.TrackEvent("submit_ticket_fail");
            return;
        }
        var book = Book;
        // One purchase stores a daily and a weekly ticket, so the first purchase leaves two.
        int stored = book?.allTickets.Count ?? 0;
        if (stored == 2) tracking?.SendFtueEvent(TrackingManager.FirstTicketEventName);
        else if (stored == 4) tracking?.SendFtueEvent(TrackingManager.SecondTicketEventName);
        tracking?.SendTicketBuyEvent(numbers, bought.ticketPrice);
        // Notified before the sheet, the popup and the save are updated, so a listener should not
        // count on ticketsBought including this ticket yet.
        TicketBoughtEvent.NotifyAction(bought.ticketPrice);
        // The sheet shows the cached draw; a ticket for the next one shows once that draw is cached.
        if (currentDayTicketsSheet != null && bought.id == book?.cachedDailyId)
        {
            AddTicket(currentDayTicketsSheet, numbers, noMarks, ticketTemplate);
            SetCountTexts(currentDayTicketsSheet);
        }
        PopupFactory.instance?.ShowSimplePopup(UiText.Get("string_ticket_submittted_success"), LotteryTutorial.Advance);
        tracking?.TrackEvent("submit_ticket_success");
        var save = SaveManager.instance?.saveObject;
        // Without a save object only the local record is skipped; the purchase itself has already
        // succeeded.
        if (save != null)
        {
            save.playerProfile.ticketsBought++;
            tracking?.TrackTotalTicketsPurchased(save.playerProfile.ticketsBought);
            save.daily = bought.id;
            // Prefers the weekly draw on sale and falls back to the cached id, the same choice
            // Purchase makes for the daily draw.
            save.weekly = book?.GetOnSaleEvent(LotteryType.Weekly)?.id ?? book?.cachedWeeklyId;
            SaveManager.instance!.RequestSave();
        }
    }

    /// <summary>The server's refusal in the player's language, with the reset in local time; the server's own text when the limit is not known here.</summary>
    private string LimitReachedText(StatusResponse response, Care.CareManager? care)
    {
        var now = Now;
        if (care?.Limit?.LimitAt(now) is not { } limit) return response.message ?? "";
        // The server's day ends at midnight UTC; the player reads the moment in local time.
        var reset = DateTime.SpecifyKind(now.ToUniversalTime().Date.AddDays(1), DateTimeKind.Utc);
        return UiText.Format("string_care_limit_reached", limit, UiText.ShortTime(UiText.ToLocal(reset)));
    }

    // ---------------------------------------------------------------- sheets

    /// <summary>Rebuilds the strip from the book.</summary>
    public void LoadDailyTicketsSheets()
    {
        var book = Book;
        if (book == null) return;
        Tracking?.TrackEvent("get_last_tickets");
        // Skips index 0, the reused current sheet. The nodes are destroyed first, then their
        // entries are cut from the list.
        foreach (var sheet in dailyTicketsSheets.Skip(1).ToArray()) sheet.node.Destroy();
        if (dailyTicketsSheets.Count > 1) dailyTicketsSheets.RemoveRange(1, dailyTicketsSheets.Count - 1);

        var now = Now;
        currentDailyEvent = book.GetEventById(book.cachedDailyId);
        var current = currentDayTicketsSheet;
        if (current != null)
        {
            if (currentDailyEvent != null)
            {
                var tickets = book.GetTicketsForEvent(currentDailyEvent.id);
                if (tickets.Count > 0) ReplaceTickets(current, tickets, noMarks, ticketTemplate);
                SetSheetDate(current, currentDailyEvent);
                if (current.ticketPrice != null) current.ticketPrice.Text = currentDailyEvent.ticketPrice.ToString(CultureInfo.InvariantCulture);
                SetCountTexts(current);
            }
            else
            {
                // With no cached draw the sheet shows today's weekday and date, and the labels are
                // blanked.
                if (current.yourTicketsTxt != null) current.yourTicketsTxt.Text = UiText.Get("string_no_active_event");
                if (current.dayOfWeekTxt != null) current.dayOfWeekTxt.Text = DayName((int)now.DayOfWeek);
                if (current.dateTxt != null) current.dateTxt.Text = now.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
                SetLabels(" ");
            }
        }

        // Each sheet is placed beside the one before it, so the order of these events becomes the
        // order from right to left.
        foreach (var e in TicketsStrip.PastSheetEvents(book, now))
            CreatePastSheet(book, e);

        // Built once and kept across rebuilds; later calls only move it.
        if (lastWinnersSheet == null && lastWinnersTemplate != null)
        {
            lastWinnersSheet = lastWinnersTemplate();
            firstTime = false;
        }
        if (lastWinnersSheet != null)
        {
            // Moved on each rebuild, since the number of sheets before it can change. With three
            // sheets at 0, -1500 and -3000 it lands at -4500.
            Place(lastWinnersSheet);
            lastWinnersSheet.node.SetAsLastSibling();
            if (dailyTicketsSheets.Count > 0 && lastWinnersSheet.node is RectView winners)
                winners.AnchoredPosition = dailyTicketsSheets[^1].sheetView.AnchoredPosition - new Vector2(spaceBetweenDailyTickets, 0);
        }
        // Must come last: the navigation clamps its position to StripCount and copies the arrow
        // labels from the sheets' finished day texts.
        navigation?.OnSheetsChanged();
    }

    private void CreatePastSheet(LotteryManager book, LotteryEvent e)
    {
        bool weekly = e.type == LotteryType.Weekly;
        var template = weekly ? previousWeekTicketsTemplate : previousDayTicketsTemplate;
        // Without a template the draw gets no sheet, and the next one closes the gap.
        if (template == null) return;
        var sheet = template();
        Place(sheet);
        var tickets = book.GetTicketsForEvent(e.id);
        if (tickets.Count > 0) ReplaceTickets(sheet, tickets, e.winningNumbers ?? [], weekly ? ticketWeekTemplate : ticketTemplate);
        // Slots without a number show "?": all of them when the draw has no winning numbers yet,
        // only the last of six when five are given.
        for (int i = 0; i < sheet.extractedNumbers.Count; i++)
            sheet.extractedNumbers[i].Text = e.winningNumbers != null && i < e.winningNumbers.Length
                ? e.winningNumbers[i].ToString(CultureInfo.InvariantCulture)
                : "?";
        SetSheetDate(sheet, e);
        SetCountText(sheet);
        // Added only after Place, which measures from the last entry; added earlier, the sheet
        // would be placed relative to itself.
        dailyTicketsSheets.Add(sheet);
    }

    /// <summary>Puts a sheet into the strip, 1500 to the left of the last one.</summary>
    private void Place(DailyTicketsSheet sheet)
    {
        var view = sheet.sheetView;
        if (navigationContainer != null && view.Parent != navigationContainer) view.SetParent(navigationContainer);
        view.Scale = Vector2.One;
        // With an empty list there is nothing to measure from, so the sheet keeps its own
        // position.
        if (dailyTicketsSheets.Count > 0)
            view.AnchoredPosition = dailyTicketsSheets[^1].sheetView.AnchoredPosition - new Vector2(spaceBetweenDailyTickets, 0);
    }

    private static void SetSheetDate(DailyTicketsSheet sheet, LotteryEvent e)
    {
        if (sheet.dayOfWeekTxt != null)
            sheet.dayOfWeekTxt.Text = e.type == LotteryType.Weekly ? UiText.Get("string_weekly") : SheetName(e);
        if (sheet.dateTxt != null) sheet.dateTxt.Text = UiText.ShortDate(e.eventStartTime);
    }

    // A day with several draws names each sheet by its draw's time as well, or they would all read alike.
    private static string SheetName(LotteryEvent e)
    {
        // With a single draw a day the weekday alone tells the sheets apart. Otherwise day and
        // time both come from the draw's local time, so a draw at 00:30 local carries the new
        // day's name.
        if (!DrawCadence.SeveralADay(LotteryManager.instance, e.type)) return DayName((int)e.eventStartTime.DayOfWeek);
        var draw = UiText.ToLocal(e.eventStartTime - LotteryEvent.padding);
        return DayName((int)draw.DayOfWeek) + " " + UiText.ShortTime(draw);
    }

    private void ReplaceTickets(DailyTicketsSheet sheet, List<LotteryTicket> tickets, int[] winning, Func<Ticket>? template)
    {
        sheet.ClearTickets();
        foreach (var ticket in tickets) AddTicket(sheet, ticket.numbers, winning, template);
    }

    private static void AddTicket(DailyTicketsSheet sheet, int[] numbers, int[] winning, Func<Ticket>? template)
    {
        // Nothing is added to allTickets here either, so the counts shown match the tickets really
        // on the sheet.
        if (template == null || sheet.ticketsHolder == null) return;
        var ticket = template();
        sheet.ticketsHolder.AddChild(ticket.node);
        if (ticket.node is RectView v) v.Scale = Vector2.One;
        ticket.SetNumbers(numbers, winning);
        sheet.allTickets.Add(ticket);
    }

    private static string Your => UiText.Get("string_your_tickets");

    private static void SetCountText(DailyTicketsSheet sheet)
    {
        // Refreshed together with the count, as both depend on the tickets now on the sheet.
        sheet.RefreshEmptyHint();
        if (sheet.yourTicketsTxt != null)
            sheet.yourTicketsTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", Your, sheet.allTickets.Count);
    }

    /// <summary>
    /// Meant for the current sheet only: the shared labels show its count, so past sheets use
    /// SetCountText and leave the labels alone.
    /// </summary>
    private void SetCountTexts(DailyTicketsSheet sheet)
    {
        SetCountText(sheet);
        SetLabels(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", Your, sheet.allTickets.Count));
    }

    private void SetLabels(string text)
    {
        foreach (var label in yourTicketsLabels) label.Text = text;
    }

    /// <summary>Empties the current sheet once its draw is finished.</summary>
    public void ClearCurrentSheetTickets()
    {
        var sheet = currentDayTicketsSheet;
        if (sheet == null) return;
        // Only the tickets go; the sheet stays at index 0 and keeps its date until the next
        // rebuild.
        sheet.ClearTickets();
        sheet.RefreshEmptyHint();
        if (sheet.yourTicketsTxt != null) sheet.yourTicketsTxt.Text = "(" + Your + ") (0)";
        SetLabels("(" + Your + "): 0");
    }
}
