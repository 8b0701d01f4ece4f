/*
 * Shows the last finalized draw of one lottery type on views that a builder supplies. RefreshStats
 * looks up the event in the lottery book, keeps it in prevEvent and writes the date, the balls,
 * the jackpot and the tiers. A language change rewrites the worded parts from that kept event. Any
 * view may be missing, so a short summary and a full panel use the same code.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Localization;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>
/// The result of the last finalized draw of one type: date, numbers, jackpot, and per prize tier
/// the number of winning tickets and what the tier pays.
/// </summary>
public sealed class WinnerPanel : Component
{
    /// <summary>
    /// Stands in the winners column when the summary is missing or has no group for the tier.
    /// </summary>
    public const string NotAvailable = "N/A";

    public Ticket? extractedTicket;
    public TextView? extractionDate;
    public TextView? jackpot;
    public TextView? tier1_wonTickets;
    public TextView? tier1_wonAmount;
    public TextView? tier2_wonTickets;
    public TextView? tier2_wonAmount;
    public TextView? tier3_wonTickets;
    public TextView? tier3_wonAmount;
    public TextView? tier4_wonTickets;
    public TextView? tier4_wonAmount;
    /// <summary>
    /// Both maps are keyed by the number of a WinnersTiers value and may hold null for a view that
    /// was not supplied.
    /// </summary>
    public readonly Dictionary<int, TextView?> wonTicketsByTier = new();
    public readonly Dictionary<int, TextView?> wonAmountsByTier = new();
    /// <summary>
    /// Null until a refresh has found a finalized draw; later refreshes that find none leave it as
    /// it was.
    /// </summary>
    public LotteryEvent? prevEvent;
    public LotteryType myTpe;

    protected override void Start() => FillMaps();

    /// <summary>
    /// Called from Start and from RefreshStats, as a refresh may come before Start. The first call
    /// fixes the views, so the tier fields must be assigned before it.
    /// </summary>
    private void FillMaps()
    {
        if (wonTicketsByTier.Count > 0) return;
        (WinnersTiers Tier, TextView? Tickets, TextView? Amount)[] rows =
        [
            (WinnersTiers.Tier1, tier1_wonTickets, tier1_wonAmount),
            (WinnersTiers.Tier2, tier2_wonTickets, tier2_wonAmount),
            (WinnersTiers.Tier3, tier3_wonTickets, tier3_wonAmount),
            (WinnersTiers.Tier4, tier4_wonTickets, tier4_wonAmount),
        ];
        foreach (var (tier, tickets, amount) in rows)
        {
            // SetJackpotAndTiers looks these keys up as 3, 4, 5 and 6, so a row is filled only
            // when its tier has that number as its enum value.
            wonTicketsByTier[(int)tier] = tickets;
            wonAmountsByTier[(int)tier] = amount;
        }
    }

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged.Register(OnLanguageChanged);

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged.Unregister(OnLanguageChanged);

    private void OnLanguageChanged()
    {
        var book = LotteryManager.instance;
        // Before the first result there is no event to format again, and the text already shown
        // stays.
        if (book == null || prevEvent == null) return;
        SetDate(prevEvent);
        SetJackpotAndTiers(book, prevEvent);
    }

    public void RefreshStats(LotteryType type)
    {
        FillMaps();
        myTpe = type;
        var book = LotteryManager.instance;
        var e = book?.GetLastFinalizedEvent(type);
        // Without a book or a finalized draw the panel is left untouched, so the notice set by the
        // builder remains visible.
        if (book == null || e == null) return;
        prevEvent = e;
        SetDate(e);
        if (extractedTicket != null && e.winningNumbers is { Length: > 0 } numbers)
            for (int i = 0; i < extractedTicket.ticketNumbersTxt.Count && i < numbers.Length; i++)
                extractedTicket.ticketNumbersTxt[i].Text = numbers[i].ToString(CultureInfo.InvariantCulture);
        SetJackpotAndTiers(book, e);
    }

    private void SetDate(LotteryEvent e)
    {
        if (extractionDate != null)
            extractionDate.Text = UiText.Format(myTpe == LotteryType.Weekly ? "string_weekly_lottery_on" : "string_daily_lottery_on",
                UiText.ShortDate(e.eventStartTime));
    }

    /// <summary>
    /// Combines two sources: the winner counts come from the book's summary of the type, while the
    /// prize shares and the pool come from the event.
    /// </summary>
    private void SetJackpotAndTiers(LotteryManager book, LotteryEvent e)
    {
        if (jackpot != null) jackpot.Text = UiText.Format("string_jackpot_amount", LotteryMoney.Jackpot(book, e));
        var summary = myTpe == LotteryType.Weekly ? book.lastWeeklySummary : book.lastDailySummary;
        foreach (int t in new[] { 3, 4, 5, 6 })
        {
            string winners = NotAvailable;
            string digits = t.ToString(CultureInfo.InvariantCulture);
            // A group belongs to a tier when its name contains the tier's digit: one with "4" in
            // its name fills the row for 4. If several match, the last one counts.
            foreach (var group in summary?.winnerGroups ?? [])
                if (group?.name != null && group.name.Contains(digits, StringComparison.Ordinal))
                    winners = group.number.ToString(CultureInfo.InvariantCulture);
            if (wonTicketsByTier.GetValueOrDefault(t) is { } count) count.Text = winners;
            // A tier missing from the prizes gives a share of 0, so its amount is written as zero
            // and not as N/A.
            float share = e.prizes.GetValueOrDefault(t);
            // The cast makes the product run in double, which keeps large pools more exact than
            // float would. A share of 0.5 of a pool of 1000 gives 500.
            if (wonAmountsByTier.GetValueOrDefault(t) is { } amount) amount.Text = LotteryMoney.Vouchers(book, (double)share * e.prizePool);
        }
    }
}
