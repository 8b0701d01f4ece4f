using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// The past-draws list: the numbers of every finalized draw of one month of the last twelve, one small
/// ticket per draw. It shows what the book holds on opening and downloads a month when chosen.
/// </summary>
public sealed class LoadLastWinningTickets : Component, IMonthSelectable
{
    public static readonly string[] monthStrings =
    [
        "string_month_january", "string_month_february", "string_month_march", "string_month_april",
        "string_month_may", "string_month_june", "string_month_july", "string_month_august",
        "string_month_september", "string_month_october", "string_month_november", "string_month_december",
    ];

    public ButtonView? monthButton;
    /// <summary>Raised when a month is chosen, so a number search showing in the list gives way.</summary>
    public Action? monthChosen;
    /// <summary>True while the list shows a number search; the month's list waits until a month is chosen.</summary>
    public bool showingSearch;
    public TextView? monthtext;
    public RectView? winningTicketsContainer;
    public Func<WinningTicket>? winningTicketTemplate;
    public Func<WinningTicket>? winningTicketTemplate_week;
    public List<LotteryEvent> cachedList = new();
    public bool alreadySearching;
    /// <summary>Shown while the chosen month has no draws to list.</summary>
    public TextView? emptyText;
    /// <summary>Only draws of this type are listed; none lists both.</summary>
    public LotteryType? typeShown;

    public int monthStartingWith1 { get; set; } = 1;

    private Routine? showing;

    private static LotteryManager? Book => LotteryManager.instance;

    /// <summary>The days a month search covers: the first of the month at midnight to the first of the next, both included.</summary>
    public static (DateTime Start, DateTime End) MonthRange(int year, int month)
    {
        var start = new DateTime(year, month, 1, 0, 0, 0, DateTimeKind.Utc);
        return (start, start.AddMonths(1));
    }

    /// <summary>The book's past events drawn within the range, in the book's order.</summary>
    public static List<LotteryEvent> EventsIn(LotteryManager book, DateTime start, DateTime end) =>
        book.previousEvents.Where(e => e.eventStartTime >= start && e.eventStartTime <= end).ToList();

    protected override void Awake()
    {
        if (monthButton != null) monthButton.Clicked += ChooseMonth;
    }

    protected override void OnDestroy()
    {
        if (monthButton != null) monthButton.Clicked -= ChooseMonth;
    }

    protected override void OnEnable()
    {
        alreadySearching = false;
        monthStartingWith1 = TimerUtility.CurrentTime.Month;
        ShowMonthName();
        StartRoutine(OpenSilently());
    }

    private void ShowMonthName()
    {
        int month = Math.Clamp(monthStartingWith1, 1, 12);
        var now = TimerUtility.CurrentTime;
        int year = MonthPopupBehaviour.YearOf(month, now);
        var name = UiText.Get(monthStrings[month - 1]);
        // Last year's months say which year they are of.
        if (monthtext != null) monthtext.Text = year == now.Year ? name : name + " " + year.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator OpenSilently()
    {
        yield return new WaitUntil(() => Book is { isInitialized: true });
        SearchLastWinningTickets(silent: true);
    }

    /// <summary>The month button: the month popup, then a download of the chosen month.</summary>
    public void ChooseMonth() =>
        PopupFactory.instance?.ShowMonthPopup(this, () =>
        {
            monthChosen?.Invoke();
            ShowMonthName();
            SearchLastWinningTickets(silent: false);
        });

    public void SearchLastWinningTickets(bool silent)
    {
        if (!isActiveAndEnabled) return;
        TrackingManager.instance?.TrackEvent("get_old_winning_numbers");
        StartRoutine(GetOldWinningNumbers(MonthPopupBehaviour.YearOf(monthStartingWith1, TimerUtility.CurrentTime), monthStartingWith1, silent));
    }

    public IEnumerator GetOldWinningNumbers(int year, int month, bool silent)
    {
        var (start, end) = MonthRange(year, month);
        // Opening the screen lists what the book holds of the month at once.
        if (silent)
        {
            Show(start, end);
            yield break;
        }
        if (alreadySearching) yield break;
        alreadySearching = true;
        yield return WaitForEndOfFrame.Instance;
        PopupFactoryOnTop.instance?.ShowBlockingPopup(UiText.Get("string_connecting"));
        if (Book != null) yield return Book.LoadeventsByDate(start, end, 0);
        Show(start, end);
        PopupFactoryOnTop.instance?.CloseBlockingPopup();
        alreadySearching = false;
    }

    /// <summary>Lists the draws of one type of the month shown.</summary>
    public void ShowType(LotteryType type)
    {
        typeShown = type;
        if (!isActiveAndEnabled) return;
        var (start, end) = MonthRange(MonthPopupBehaviour.YearOf(monthStartingWith1, TimerUtility.CurrentTime), monthStartingWith1);
        Show(start, end);
    }

    private void Show(DateTime start, DateTime end)
    {
        var book = Book;
        if (book == null || showingSearch) return;
        StopRoutine(showing);
        var events = EventsIn(book, start, end).Where(e => typeShown == null || e.type == typeShown).ToList();
        emptyText?.SetActive(!events.Any(e => e.winningNumbers is { Length: > 0 }));
        showing = StartRoutine(SetWinningTickets(events));
    }

    /// <summary>Lists <paramref name="events"/> in place of what the list shows.</summary>
    public void ShowDraws(List<LotteryEvent> events)
    {
        emptyText?.SetActive(false);
        StopRoutine(showing);
        showing = StartRoutine(SetWinningTickets(events));
    }

    public IEnumerator SetWinningTickets(List<LotteryEvent> previousEvents)
    {
        if (winningTicketsContainer != null)
            foreach (var child in winningTicketsContainer.Children.ToArray()) child.Destroy();
        cachedList = previousEvents;
        foreach (var e in previousEvents)
        {
            if (e.winningNumbers is not { Length: > 0 } numbers) continue;
            bool weekly = e.type == LotteryType.Weekly;
            var template = weekly ? winningTicketTemplate_week : winningTicketTemplate;
            if (template == null || winningTicketsContainer == null) continue;
            var ticket = template();
            winningTicketsContainer.AddChild(ticket.node);
            if (ticket.node is RectView v) v.Scale = Vector2.One;
            for (int i = 0; i < ticket.winningNumbersTxt.Count && i < numbers.Length; i++)
                ticket.winningNumbersTxt[i].Text = numbers[i].ToString(CultureInfo.InvariantCulture);
            if (ticket.extractionDay != null)
                ticket.extractionDay.Text = (weekly ? UiText.Get("string_weekly") : TicketsManager.DayName((int)e.eventStartTime.DayOfWeek)) +
                    "\n" + e.eventStartTime.Day.ToString(CultureInfo.InvariantCulture);
            yield return WaitForEndOfFrame.Instance;
        }
        showing = null;
    }
}
