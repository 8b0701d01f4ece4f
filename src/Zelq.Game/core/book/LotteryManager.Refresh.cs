using System.Collections;
using Zelq.Game.Core.Model;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

// The working side, as the rest of the game sees it. Each job lives in a collaborator of its own in
// core/book: start-up, the full refresh, the current-event, past-event and ticket loads, the event
// watches, the balance reads, the seen wallet and ticket submission. All of them run as routines of
// this manager, so that they stop with it, and keep their state in the book.
public sealed partial class LotteryManager
{
    public const string voucherKey = "vouchers";
    public const string coinKey = "coins";
    public const string lastDailyKey = "zelqDailyLottery";
    public const string lastWeeklyKey = "zelqWeeklyLottery";
    public const string adsSettingsKey = "adsSettings";
    public const string winnersSharesSettingsKey = "winnersSharesSettings";
    public const string coinCurrencyCode = "CO";
    /// <summary>At most this many events of one by-date answer are kept.</summary>
    public const int maxEventsToKeep = 35;

    /// <summary>The published ad settings: tickets allowed between rewarded videos.</summary>
    public List<int> adsSequence = new();

    public OnlineSdk? onlineSdk;

    public int maxRefreshAttempts = 3;

    /// <summary>One running routine per event id, plus the two balance routines.</summary>
    internal readonly KeyedRoutines routines = new();

    internal readonly LotteryStartup startup;
    internal readonly FullRefresh fullRefresh;
    internal readonly CurrentEventLoad currentLoad;
    internal readonly PastEventLoad pastLoad;
    internal readonly TicketListLoad ticketLoad;
    internal readonly EventWatches watches;
    internal readonly BalancePolling balances;
    internal readonly VoucherCache voucherCache;
    internal readonly TicketSubmission submission;

    public LotteryManager()
    {
        startup = new(this);
        fullRefresh = new(this);
        currentLoad = new(this);
        pastLoad = new(this);
        ticketLoad = new(this);
        watches = new(this);
        balances = new(this);
        voucherCache = new(this);
        submission = new(this);
    }

    internal OneSlotLock currentEventSemaphore => currentLoad.Lock;
    internal OneSlotLock previousEventSemaphore => pastLoad.Lock;
    internal OneSlotLock ticketSemaphore => ticketLoad.Lock;

    /// <summary>The wallet balance in vouchers as last read, or -1 while none has been read.</summary>
    public int walletVouchers => OnlineManager.instance?.WalletAmount ?? -1;

    /// <summary>The wallet balance in money; negative while no balance has been read.</summary>
    public float walletCurrency => walletVouchers / vouchersToCurrency;

    protected override void Start() => StartRoutine(Initialize());

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) StartCurrencyRoutines();
    }

    protected override void OnDisable()
    {
        // The routines that held these locks were stopped with the component.
        routines.Clear();
        currentEventSemaphore.Release();
        previousEventSemaphore.Release();
        ticketSemaphore.Release();
    }

    internal IEnumerator Initialize() => startup.Initialize();

    /// <summary>
    /// Loads the past events of a date range into the previous list. A failed load is retried up to
    /// three times, each time asking for the most recent half of the range before.
    /// </summary>
    public IEnumerator LoadeventsByDate(DateTime startDate, DateTime endDate, int refreshAttempt) =>
        pastLoad.LoadByDate(startDate, endDate, refreshAttempt);

    /// <summary>(Re)starts the coin and voucher reads at their shortest pause.</summary>
    internal void StartCurrencyRoutines() => balances.Start();

    /// <summary>Reads the coin balance; a failed read keeps the last known balance.</summary>
    internal IEnumerator RefreshCoins() => balances.RefreshCoins();

    /// <summary>Remembers the current wallet balance as the one the player has seen.</summary>
    public void CacheVouchers() => voucherCache.Cache();

    /// <summary>Whether the scheduled ad-counter reset moment has passed; changes nothing.</summary>
    public bool CheckIfShouldResetAds() => AdCounterReset.IsDue();

    /// <summary>
    /// Submits one ticket for the daily event on sale (and with it the weekly one). Answers 405 or 401
    /// itself when registration has closed or coins are short; otherwise the backend answers.
    /// </summary>
    public IEnumerator SubmitTicket(List<int> numbers, Action<StatusResponse>? onResponse) => submission.Submit(numbers, onResponse);

    /// <summary>A new event from the backend's event record.</summary>
    public LotteryEvent GetLotteryEventFromOneResponse(GetOneEventResponse response) =>
        GetLotteryEventFromRecord(new LotteryEventData(
            response.id, response.type, response.registrationStartTime, response.registrationEndTime, response.eventStartTime,
            response.extra == null ? null : new LotteryEventExtraData(
                response.extra.prizePool, response.extra.PrizePool,
                response.extra.winningNumbers, response.extra.WinningNumbers,
                response.extra.ticketPrice, response.extra.TicketPrice)));
}
