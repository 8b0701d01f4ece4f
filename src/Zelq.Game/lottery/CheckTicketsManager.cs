using System.Collections;
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// Fills the check-tickets popup for one drawn event: its winning numbers and date, the player's
/// tickets with their hits, winners first, and the status line; then announces the result.
/// </summary>
public sealed class CheckTicketsManager : Component
{
    /// <summary>Fewest hits that win.</summary>
    public const int minimumMatchedNumbers = TicketCheck.MinimumMatched;

    public TextView? wonStatusTxt;
    public TextView? dateTxt;
    public List<TextView> checkTicketsWinningNumbersTxt = new();
    public RectView? checkTicketsHolder;
    /// <summary>Makes one ticket view, not yet attached.</summary>
    public Func<Ticket>? ticketTemplate;
    public TextView? yourTicketsText;
    public string? currentId;
    public List<LotteryTicket> ticketsOrderedByMatchTier = new();
    public int highestMatchedNumbers;
    public int winningTickets;
    public int wonVouchers;

    /// <summary>Raised at the end of every fill with the best hit count and the vouchers won.</summary>
    public static GenericVoidDelegate<ExtractionResult> WinningExtractionEvent =>
        GlobalCallbacks.Get<GenericVoidDelegate<ExtractionResult>>("CheckTicketsManager.WinningExtractionEvent");

    private static LotteryManager? Book => LotteryManager.instance;

    protected override void OnEnable() => DrawingScreenUI.StartedDrawingEvent.Register(RefreshCurrentEvent);

    protected override void OnDisable() => DrawingScreenUI.StartedDrawingEvent.Unregister(RefreshCurrentEvent);

    /// <summary>After a draw starts: once the book is ready, check the event the drawing screen shows.</summary>
    public void RefreshCurrentEvent()
    {
        if (isActiveAndEnabled) StartRoutine(RefreshWhenReady());
    }

    private IEnumerator RefreshWhenReady()
    {
        yield return new WaitUntil(() => Book is { isInitialized: true });
        SetCurrentEventId(null);
    }

    /// <summary>
    /// Checks <paramref name="overrideId"/>, or without one the event the drawing screen would pick:
    /// the cached daily event unless it is still to come, else the cached weekly one once its
    /// registration has closed. An id no known event has leaves the popup as it is.
    /// </summary>
    public void SetCurrentEventId(string? overrideId)
    {
        var book = Book;
        if (book == null) return;
        if (overrideId != null)
        {
            currentId = overrideId;
        }
        else
        {
            if (!book.isInitialized) return;
            currentId = DrawingScreenUI.SelectEvent(book, TimerUtility.CurrentTime)?.id ?? currentId;
        }
        if (book.GetEventById(currentId) == null) return;
        SetExtractedNumbers();
        OrderTicketsByStatusAndMatchTier();
        CreateTickets();
        SetWonStatus();
    }

    private LotteryEvent? CurrentEvent => Book?.GetEventById(currentId);

    /// <summary>The distinct numbers of the ticket among the checked event's winning numbers, in the ticket's order.</summary>
    public List<int> GetMatchedNumbers(int[] ticketNumbers) => TicketCheck.MatchedNumbers(ticketNumbers, CurrentEvent?.winningNumbers);

    public void SetExtractedNumbers()
    {
        var numbers = CurrentEvent?.winningNumbers ?? [];
        for (int i = 0; i < numbers.Length && i < checkTicketsWinningNumbersTxt.Count; i++)
            checkTicketsWinningNumbersTxt[i].Text = numbers[i].ToString(CultureInfo.InvariantCulture);
    }

    public void OrderTicketsByStatusAndMatchTier()
    {
        var book = Book;
        var e = CurrentEvent;
        ticketsOrderedByMatchTier.Clear();
        highestMatchedNumbers = winningTickets = wonVouchers = 0;
        if (book == null || e == null) return;
        var summary = e.type == LotteryType.Weekly ? book.lastWeeklySummary : book.lastDailySummary;
        var tickets = book.GetTicketsForEvent(currentId);
        // When later draws have come before this one's show (a fast schedule), the last summary is of
        // another draw; the server's settled win of each ticket is what this draw paid.
        bool otherDraw = summary?.numbers is { Length: > 0 } published && e.winningNumbers is { } drawn
            && !published.Order().SequenceEqual(drawn.Order());
        var check = TicketCheck.Run(tickets, e.winningNumbers, otherDraw ? null : summary);
        ticketsOrderedByMatchTier.AddRange(check.ordered);
        highestMatchedNumbers = check.highestMatchedNumbers;
        winningTickets = check.winningTickets;
        wonVouchers = otherDraw
            ? (int)Math.Min(int.MaxValue, tickets.Where(t => TicketCheck.MatchedNumbers(t.numbers, e.winningNumbers).Count >= TicketCheck.MinimumMatched).Sum(t => (long)t.winValue))
            : check.wonVouchers;
    }

    public void CreateTickets()
    {
        if (checkTicketsHolder != null)
            foreach (var child in checkTicketsHolder.Children.ToArray())
                child.Destroy();
        if (yourTicketsText != null)
            yourTicketsText.Text = UiText.Get(ticketsOrderedByMatchTier.Count > 0 ? "string_tickets_are" : "string_tickets_none");
        if (checkTicketsHolder == null || ticketTemplate == null) return;
        var winning = CurrentEvent?.winningNumbers;
        for (int k = 0; k < ticketsOrderedByMatchTier.Count; k++)
        {
            var ticket = ticketsOrderedByMatchTier[k];
            var view = ticketTemplate();
            if (view.node is RectView rect) rect.Scale = System.Numerics.Vector2.One;
            view.node.SetParent(checkTicketsHolder, k);
            view.SetNumbers(ticket.numbers, TicketCheck.MatchedNumbers(ticket.numbers, winning));
        }
    }

    public void SetWonStatus()
    {
        var e = CurrentEvent;
        if (e == null) return;
        if (dateTxt != null) dateTxt.Text = e.eventStartTime.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
        if (winningTickets <= 0)
        {
            if (wonStatusTxt != null) wonStatusTxt.Text = UiText.Get("string_tickets_winning_none");
        }
        else
        {
            if (wonStatusTxt != null) wonStatusTxt.Text = UiText.Format("string_tickets_winning_amount", winningTickets);
            if (Book != null) Book.haveVouchersChanged = true;
        }
        WinningExtractionEvent.NotifyAction(new ExtractionResult(highestMatchedNumbers, wonVouchers));
        TrackingManager.instance?.SendExtractionEvent(e.type.ToString().ToLowerInvariant(), e.winningNumbers ?? [],
            "won_" + highestMatchedNumbers.ToString(CultureInfo.InvariantCulture), wonVouchers);
    }
}
