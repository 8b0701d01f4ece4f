using System.Globalization;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;

namespace Zelq.Game.Core.Book;

// The book: event and ticket lists, their queries, the cached daily and weekly ids, the state and
// error bits and the money read-outs. All reads are synchronous and happen on the main thread.
public sealed partial class LotteryManager
{
    /// <summary>Every failure bit of a full refresh.</summary>
    public const ErrorType allRefreshIssues = ErrorType.ProcessCurrentTickets | ErrorType.LoadAllTickets
        | ErrorType.LoadCurrentEvents | ErrorType.LoadEventsByDate | ErrorType.DownloadLastWinnerStats;

    /// <summary>Smallest wallet balance, in vouchers, that can be paid out.</summary>
    public static readonly float minimumRedeemVouchers = 10000f;

    /// <summary>A draw counts as over by time one second after its (padded) start.</summary>
    public static readonly TimeSpan oneSecond = TimeSpan.FromSeconds(1);

    internal readonly List<LotteryEvent> previousEventsInternal = new();
    internal readonly List<LotteryEvent> currentEventsInternal = new();
    internal readonly List<LotteryEvent> futureEventsInternal = new();
    internal readonly List<LotteryTicket> allTicketsInternal = new();

    public string? cachedDailyId;
    public string? cachedWeeklyId;
    public PastEventSummary? lastDailySummary;
    public PastEventSummary? lastWeeklySummary;

    /// <summary>The coin balance as last read from the backend.</summary>
    public int coins;
    public float vouchersToCurrency = 100000f;
    public string? currencyString = "USD";
    /// <summary>The wallet has grown past the payout minimum since the last cached value.</summary>
    public bool haveVouchersChanged;

    public LotteryState currentState { get; private set; } = LotteryState.None;
    public ErrorType currentError { get; private set; } = ErrorType.None;

    // ---------------------------------------------------------------- lists

    /// <summary>Past events, loaded by date range; the most recently loaded copy of an event is kept.</summary>
    public IReadOnlyList<LotteryEvent> previousEvents => previousEventsInternal.AsReadOnly();
    /// <summary>Events whose registration had started when they were loaded.</summary>
    public IReadOnlyList<LotteryEvent> currentEvents => currentEventsInternal.AsReadOnly();
    /// <summary>Events whose registration had not started when they were loaded.</summary>
    public IReadOnlyList<LotteryEvent> futureEvents => futureEventsInternal.AsReadOnly();
    public IReadOnlyList<LotteryTicket> allTickets => allTicketsInternal.AsReadOnly();

    public List<LotteryTicket> GetTicketsForEvent(string? eventId) =>
        eventId == null ? new() : allTicketsInternal.Where(t => string.Equals(t.lotteryId, eventId, StringComparison.Ordinal)).ToList();

    public bool IsCurrent(string? id) => Find(currentEventsInternal, id) != null;
    public bool IsPrevious(string? id) => Find(previousEventsInternal, id) != null;
    public bool IsFuture(string? id) => Find(futureEventsInternal, id) != null;

    /// <summary>The event with that id: an open one first, then a past one, then a future one.</summary>
    public LotteryEvent? GetEventById(string? eventId) =>
        Find(currentEventsInternal, eventId) ?? Find(previousEventsInternal, eventId) ?? Find(futureEventsInternal, eventId);

    private static LotteryEvent? Find(List<LotteryEvent> list, string? id) =>
        id == null ? null : list.Find(e => string.Equals(e.id, id, StringComparison.Ordinal));

    // ---------------------------------------------------------------- per-type queries

    public LotteryEvent? GetCurrentEvent(LotteryType type) => currentEventsInternal.Find(e => e.type == type);

    public LotteryEvent? GetLastPreviousEvent(LotteryType type) =>
        Latest(previousEventsInternal, e => e.type == type, e => e.eventStartTime);

    public LotteryEvent? GetNextFutureEvent(LotteryType type) =>
        Earliest(futureEventsInternal, e => e.type == type, e => e.registrationStartTime);

    /// <summary>The latest past event of the type whose draw is over by time (start plus one second is behind us).</summary>
    public LotteryEvent? GetLastFinalizedEvent(LotteryType type)
    {
        var now = TimerUtility.CurrentTime;
        return Latest(previousEventsInternal, e => e.type == type && e.eventStartTime + oneSecond < now, e => e.eventStartTime);
    }

    /// <summary>The future event of the type that draws first among those whose registration opens later than now.</summary>
    public LotteryEvent? GetNextUpcomingEvent(LotteryType type)
    {
        var now = TimerUtility.CurrentTime;
        return Earliest(futureEventsInternal, e => e.type == type && e.registrationStartTime > now, e => e.eventStartTime);
    }

    /// <summary>
    /// The event of the type a ticket bought now goes to: the cached one while its registration is open,
    /// else the open one that draws first. Between a draw and its show the cache still holds the drawn
    /// event while the next one is already on sale.
    /// </summary>
    public LotteryEvent? GetOnSaleEvent(LotteryType type)
    {
        var now = TimerUtility.CurrentTime;
        bool open(LotteryEvent e) => e.type == type && e.registrationStartTime <= now && now <= e.registrationEndTime;
        var cached = GetEventById(GetCachedId(type));
        if (cached != null && IsCurrent(cached.id) && open(cached)) return cached;
        return Earliest(currentEventsInternal, open, e => e.eventStartTime);
    }

    // Ties keep list order: only a strictly better key replaces the pick.
    private static LotteryEvent? Latest(List<LotteryEvent> list, Func<LotteryEvent, bool> where, Func<LotteryEvent, DateTime> key)
    {
        LotteryEvent? best = null;
        foreach (var e in list)
            if (where(e) && (best == null || key(e) > key(best))) best = e;
        return best;
    }

    private static LotteryEvent? Earliest(List<LotteryEvent> list, Func<LotteryEvent, bool> where, Func<LotteryEvent, DateTime> key)
    {
        LotteryEvent? best = null;
        foreach (var e in list)
            if (where(e) && (best == null || key(e) < key(best))) best = e;
        return best;
    }

    // ---------------------------------------------------------------- finalization

    public bool IsEventFinalized(string? lotteryId) =>
        !string.IsNullOrEmpty(lotteryId) && IsEventFinalized(GetEventById(lotteryId));

    /// <summary>Whether the draw's numbers are published: more than five of them.</summary>
    public bool IsEventFinalized(LotteryEvent? lotteryEvent) => lotteryEvent?.winningNumbers is { Length: > 5 };

    // ---------------------------------------------------------------- cached ids

    public string? GetCachedId(LotteryType type) => type == LotteryType.Daily ? cachedDailyId : cachedWeeklyId;

    /// <summary>
    /// Points the cache of a type at the event the screens should show: the last past one until a
    /// second after its draw, then the open one, else the next whose registration will open.
    /// </summary>
    public void RefreshCachedEvent(LotteryType type)
    {
        var e = GetLastPreviousEvent(type);
        if (e == null || e.eventStartTime + oneSecond < TimerUtility.CurrentTime)
            e = GetCurrentEvent(type) ?? GetNextFutureEvent(type);
        if (type == LotteryType.Weekly) cachedWeeklyId = e?.id;
        else if (type == LotteryType.Daily) cachedDailyId = e?.id;
    }

    public void RefreshCachedIdsIfNull()
    {
        if (cachedDailyId == null) RefreshCachedEvent(LotteryType.Daily);
        if (cachedWeeklyId == null) RefreshCachedEvent(LotteryType.Weekly);
    }

    // ---------------------------------------------------------------- state and error bits

    public void SetState(LotteryState i) => currentState |= i;
    public void RemoveState(LotteryState i) => currentState &= ~i;
    public bool HasState(LotteryState i) => (i & currentState) != 0;
    public void PreInitialize() => SetState(LotteryState.Instantiated);
    public bool isInitialized => HasState(LotteryState.FullyLoaded);

    public void ResetError() => currentError = ErrorType.None;
    public void SetError(ErrorType i) => currentError |= i;
    public void RemoveError(ErrorType i) => currentError &= ~i;
    public static bool HasError(ErrorType error, ErrorType i) => (error & i) != 0;

    // ---------------------------------------------------------------- money

    public string? currencySymbol => currencyString?.ToLowerInvariant() switch
    {
        "eur" => "€",
        "usd" or "dollar" => "$",
        "gbp" => "£",
        _ => currencyString,
    };

    /// <summary>An amount of money with two decimals and the currency sign where it is usually written.</summary>
    public string FormattedCurrency(float value)
    {
        string n = value.ToString("F2", CultureInfo.InvariantCulture);
        return currencyString?.ToLowerInvariant() switch
        {
            "eur" => n + currencySymbol,
            "usd" or "dollar" or "gbp" => currencySymbol + n,
            _ => n + " " + currencySymbol,
        };
    }
}
