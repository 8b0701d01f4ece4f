using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;

namespace Zelq.Game.Core.Book;

// The working side: initialization, the refresh routines, the registration-start and draw watches,
// the periodic balance reads, the ad-counter reset and ticket submission. Everything runs as routines
// on the main thread; backend calls go through the online manager and its backend client.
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

    private static readonly TimeSpan registrationWarning = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan drawWarning = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan drawResultDelay = TimeSpan.FromSeconds(90);
    private const float watchTickSeconds = 1f;

    /// <summary>The published ad settings: tickets allowed between rewarded videos.</summary>
    public List<int> adsSequence = new();

    /// <summary>One running routine per event id, plus the two balance routines.</summary>
    internal readonly Dictionary<string, Routine> routines = new();

    public OnlineSdk? onlineSdk;

    public int maxRefreshAttempts = 3;

    internal readonly OneSlotLock currentEventSemaphore = new();
    internal readonly OneSlotLock previousEventSemaphore = new();
    internal readonly OneSlotLock ticketSemaphore = new();

    private static OnlineManager? online => OnlineManager.instance;

    /// <summary>The wallet balance in vouchers as last read, or -1 while none has been read.</summary>
    public int walletVouchers => online?.WalletAmount ?? -1;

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

    // ---------------------------------------------------------------- initialization

    internal IEnumerator Initialize()
    {
        if (HasState(LotteryState.InProgress)) yield break;
        SetState(LotteryState.InProgress);
        RemoveState(LotteryState.FullyLoaded);
        SetState(LotteryState.Instantiated);
        StopStoredRoutines();

        yield return new WaitUntil(() => TrackingManager.instance is { } tracking
            && !string.IsNullOrEmpty(tracking.userId) && tracking.advertisingIdRetrieved);
        yield return new WaitUntil(() => online is { isInitialized: true });
        onlineSdk = online!.onlineSdk;

        yield return ReadPayoutOptions();
        yield return DownloadPrizeShares();
        yield return RefreshFullLotteryState(0, allRefreshIssues, 2);
        yield return DownloadAdSettings();

        yield return new WaitUntil(() => SaveManager.exists);
        var profile = SaveManager.instance!.saveObject!.ps;
        if (CheckIfShouldResetAds())
        {
            profile.ticketsAds = 0;
            profile.adsSequenceIndex = 0;
            SaveManager.instance.RequestSave();
        }
        if (profile.nextAdReset == 0)
        {
            profile.nextAdReset = NextLocalMidnightTimestamp();
            SaveManager.instance.RequestSave();
        }
        CheckCachedVouchers();

        RemoveState(LotteryState.InProgress);
        SetState(LotteryState.FullyLoaded);
    }

    private void StopStoredRoutines()
    {
        foreach (var routine in routines.Values) routine.Stop();
        routines.Clear();
    }

    /// <summary>Stores a routine under a key, stopping the one stored there before.</summary>
    private void StoreRoutine(string key, Routine routine)
    {
        if (routines.Remove(key, out var old) && old != routine) old.Stop();
        routines[key] = routine;
    }

    // A watch drops its own entry before it triggers a reload, so that the reload does not stop it.
    // While a watch runs, the entry under its id is the watch itself: any replacement stops it.
    private void ForgetRoutine(string key) => routines.Remove(key);

    // ---------------------------------------------------------------- full refresh

    /// <summary>
    /// Loads what <paramref name="listToRefresh"/> names; on failure retries only what failed, at most
    /// <see cref="maxRefreshAttempts"/> times, with a blocking notice during the retries.
    /// </summary>
    internal IEnumerator RefreshFullLotteryState(int refreshAttempt, ErrorType listToRefresh, float secondsToWait)
    {
        ResetError();
        if (HasError(listToRefresh, ErrorType.ProcessCurrentTickets | ErrorType.LoadAllTickets))
        {
            StatusResponse? processed = null;
            if (online != null)
                yield return online.ProcessCurrentTickets(r => processed = r);
            if (processed is not { code: 200 }) SetError(ErrorType.ProcessCurrentTickets);
            yield return LoadAllTickets();
        }

        var current = HasError(listToRefresh, ErrorType.LoadCurrentEvents) ? StartRoutine(CurrentEventLoad()) : null;
        var previous = HasError(listToRefresh, ErrorType.LoadEventsByDate) ? StartRoutine(LoadPreviousEvents(refreshAttempt)) : null;
        var summaries = HasError(listToRefresh, ErrorType.DownloadLastWinnerStats) ? StartRoutine(DownloadLastSummaries()) : null;
        if (current != null) yield return current;
        if (previous != null) yield return previous;
        if (summaries != null) yield return summaries;

        RefreshCachedIdsIfNull();
        yield return WaitForEndOfFrame.Instance;

        if (currentError == ErrorType.None)
        {
            StartCurrencyRoutines();
        }
        else if (refreshAttempt < maxRefreshAttempts)
        {
            PopupFactoryOnTop.instance?.ShowBlockingPopup(Localized("string_connecting"));
            listToRefresh = currentError;
            ResetError();
            yield return new WaitForSecondsRealtime(secondsToWait);
            yield return RefreshFullLotteryState(refreshAttempt + 1, listToRefresh, secondsToWait + 2);
        }

        if (currentError < (ErrorType)2 || refreshAttempt >= maxRefreshAttempts)
        {
            PopupFactoryOnTop.instance?.CloseBlockingPopup();
            if (currentError > ErrorType.None && refreshAttempt >= maxRefreshAttempts)
                PopupFactoryOnTop.instance?.ShowWarningPopup(Localized("string_something_went_wrong"), null);
        }
    }

    private static string Localized(string key) => LocalizationManager.instance?.GetString(key) ?? key;

    // ---------------------------------------------------------------- loads

    /// <summary>Builds events from backend records; a record that cannot become an event is logged and skipped.</summary>
    private List<LotteryEvent> BuildEvents(IEnumerable<GetOneEventResponse?>? records, string what)
    {
        var events = new List<LotteryEvent>();
        foreach (var record in records ?? [])
        {
            if (record == null) continue;
            if (string.IsNullOrEmpty(record.id))
            {
                Log.Warning($"A {what} record without an id was skipped.");
                continue;
            }
            try
            {
                events.Add(GetLotteryEventFromOneResponse(record));
            }
            catch (FormatException e)
            {
                Log.Warning($"The {what} record '{record.id}' was skipped: {e.Message}");
            }
        }
        return events;
    }

    // The loads that take a lock run as routines of the manager, whoever waits for them: a caller
    // that is stopped halfway (a screen that closes) must not leave the lock taken.
    private IEnumerator OnManager(IEnumerator load)
    {
        yield return StartRoutine(load);
    }

    internal IEnumerator LoadCurrentEvents() => OnManager(CurrentEventLoad());

    private IEnumerator CurrentEventLoad()
    {
        yield return currentEventSemaphore.Take();
        GetAllEventsResponse? response = null;
        var task = onlineSdk?.GetCurrentEventsAsync(r => response = r, 0);
        if (task != null) yield return new WaitForTask(task);

        if (task is { IsCompletedSuccessfully: true, Result.code: 200 } && response != null)
        {
            var now = TimerUtility.CurrentTime;
            var loaded = BuildEvents(response.arrayContainer, "current event");
            Fairness.CommitmentWatcher.Observe(loaded.Select(e => e.id));
            var listed = loaded.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
            var awaitingResult = new List<LotteryEvent>();
            foreach (var e in currentEventsInternal)
            {
                if (e.id == null) continue;
                // Drawn but not yet published, and no longer listed as open: it stays in the book as a past
                // event and its draw watch keeps polling, or the screens would wait for its result for ever.
                // A by-date load running alongside may have filed its published copy already; that one stays.
                if (!listed.Contains(e.id) && e.eventStartTime - LotteryEvent.padding <= now && !IsEventFinalized(e)
                    && !IsEventFinalized(Find(previousEventsInternal, e.id)))
                {
                    awaitingResult.Add(e);
                    continue;
                }
                if (routines.Remove(e.id, out var old)) old.Stop();
            }
            currentEventsInternal.Clear();
            futureEventsInternal.Clear();
            foreach (var e in awaitingResult)
            {
                previousEventsInternal.RemoveAll(p => string.Equals(p.id, e.id, StringComparison.Ordinal));
                previousEventsInternal.Add(e);
            }
            foreach (var e in loaded)
            {
                Routine watch;
                if (e.registrationStartTime > now)
                {
                    futureEventsInternal.Add(e);
                    watch = StartRoutine(RegistrationStartWatch(e));
                }
                else
                {
                    currentEventsInternal.Add(e);
                    watch = StartRoutine(DrawWatch(e.id!));
                }
                StoreRoutine(e.id!, watch);
            }
        }
        else
        {
            SetError(ErrorType.LoadCurrentEvents);
        }
        currentEventSemaphore.Release();
    }

    /// <summary>Loads the past events of the current month (UTC).</summary>
    internal IEnumerator LoadPreviousEvents(int refreshAttempt)
    {
        var now = TimerUtility.CurrentTime;
        var start = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc);
        yield return LoadeventsByDate(start, now, refreshAttempt);
    }

    /// <summary>
    /// Loads the past events of a date range into the previous list. A failed load is retried up to
    /// three times, each time asking for the most recent half of the range before.
    /// </summary>
    public IEnumerator LoadeventsByDate(DateTime startDate, DateTime endDate, int refreshAttempt)
    {
        if (!HasState(LotteryState.Instantiated)) yield break;
        yield return OnManager(ByDateLoad(startDate, endDate, refreshAttempt));
    }

    private IEnumerator ByDateLoad(DateTime startDate, DateTime endDate, int refreshAttempt)
    {
        if (refreshAttempt > 0)
        {
            long minutes = (long)(endDate - startDate).TotalMinutes;
            startDate = endDate - TimeSpan.FromMinutes(minutes / 2);
        }

        yield return previousEventSemaphore.Take();
        GetAllEventsResponse? response = null;
        var task = onlineSdk?.GetDateEventsAsync(startDate, endDate, r => response = r, 0);
        if (task != null) yield return new WaitForTask(task);

        if (task is { IsCompletedSuccessfully: true, Result.code: 200 })
        {
            RemoveError(ErrorType.LoadEventsByDate);
            var now = TimerUtility.CurrentTime;
            foreach (var e in BuildEvents(response?.arrayContainer, "past event").Take(maxEventsToKeep))
            {
                // An event still on sale or waiting for its draw is followed by the current-event load;
                // filed as past it would become the screens' event and hide the one the player holds.
                if (!IsEventFinalized(e) && (IsCurrent(e.id) || IsFuture(e.id) || e.eventStartTime - LotteryEvent.padding > now))
                    continue;
                previousEventsInternal.RemoveAll(p => p.id == e.id);
                previousEventsInternal.Add(e);
                if (!IsEventFinalized(e))
                    StoreRoutine(e.id!, StartRoutine(DrawWatch(e.id!)));
            }
        }
        else
        {
            SetError(ErrorType.LoadEventsByDate);
        }
        previousEventSemaphore.Release();

        if (HasError(currentError, ErrorType.LoadEventsByDate) && refreshAttempt < 3)
        {
            yield return new WaitForSecondsRealtime(1);
            yield return ByDateLoad(startDate, endDate, refreshAttempt + 1);
        }
    }

    internal IEnumerator LoadAllTickets() => OnManager(TicketLoad());

    private IEnumerator TicketLoad()
    {
        yield return ticketSemaphore.Take();
        Dictionary<string, LotteryListProfileEntry>? lists = null;
        bool answered = false;
        if (online != null)
        {
            var names = new List<string> { nameof(TicketStatus.Current), nameof(TicketStatus.Loser), nameof(TicketStatus.Winning) };
            yield return online.RetrievePlayerProfileEntries<LotteryListProfileEntry>(names, map => { lists = map; answered = true; });
        }
        if (answered && lists != null)
        {
            allTicketsInternal.Clear();
            foreach (var (name, entry) in lists)
                if (Enum.TryParse<TicketStatus>(name, ignoreCase: false, out var status) && Enum.IsDefined(status))
                    allTicketsInternal.AddRange(LotteryTicket.FromStoredList(status, entry));
        }
        else
        {
            SetError(ErrorType.LoadAllTickets);
        }
        ticketSemaphore.Release();
    }

    internal IEnumerator DownloadLastSummaries()
    {
        var task = onlineSdk?.hostedApi.DownloadTitleDataAsync<PastEventSummary>([lastDailyKey, lastWeeklyKey]);
        if (task != null) yield return new WaitForTask(task);
        var map = task is { IsCompletedSuccessfully: true } ? task.Result : null;
        if (map == null)
        {
            SetError(ErrorType.DownloadLastWinnerStats);
            yield break;
        }
        if (map.TryGetValue(lastDailyKey, out var daily) && daily != null) lastDailySummary = daily;
        if (map.TryGetValue(lastWeeklyKey, out var weekly) && weekly != null) lastWeeklySummary = weekly;
    }

    internal IEnumerator DownloadPrizeShares()
    {
        var task = onlineSdk?.hostedApi.DownloadTitleDataAsync<WinnerSharesSettingsConfig>([winnersSharesSettingsKey]);
        if (task != null) yield return new WaitForTask(task);
        if (task is { IsCompletedSuccessfully: true, Result: { } map }
            && map.TryGetValue(winnersSharesSettingsKey, out var config) && config?.winnersShares != null)
            winnersSharesConfig = [.. config.winnersShares];
    }

    internal IEnumerator DownloadAdSettings()
    {
        var task = onlineSdk?.hostedApi.DownloadTitleDataAsync<AdsSettingsConfig>([adsSettingsKey]);
        if (task != null) yield return new WaitForTask(task);
        if (task is { IsCompletedSuccessfully: true, Result: { } map }
            && map.TryGetValue(adsSettingsKey, out var config) && config?.ticketsForAd != null)
            adsSequence = [.. config.ticketsForAd];
    }

    internal IEnumerator ReadPayoutOptions()
    {
        if (online == null) yield break;
        PayoutOption? option = null;
        yield return online.RetrieveDynamicPayoutOptions(o => option = o);
        if (option?.exchange == null) yield break;
        // A rate of zero or less would turn every wallet read-out into infinity; keep the last good one.
        if (option.exchange.rate > 0) vouchersToCurrency = option.exchange.rate;
        else Log.Warning($"The payout option's exchange rate {option.exchange.rate} was ignored.");
        currencyString = option.exchange.currency;
    }

    // ---------------------------------------------------------------- watches

    /// <summary>Waits, a second at a time, until the server clock has reached <paramref name="moment"/>.</summary>
    private static IEnumerator WaitUntilTime(DateTime moment)
    {
        while (moment > TimerUtility.CurrentTime)
            yield return new WaitForSecondsRealtime(watchTickSeconds);
    }

    /// <summary>Moves a future event to the open ones when its registration starts.</summary>
    internal IEnumerator RegistrationStartWatch(LotteryEvent e)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitUntilTime(e.registrationStartTime - registrationWarning);
        ForgetRoutine(e.id!);
        RemoveState(LotteryState.FullyLoaded);
        yield return WaitUntilTime(e.registrationStartTime);
        yield return LoadCurrentEvents();
        SetState(LotteryState.FullyLoaded);
    }

    /// <summary>
    /// Follows an event through its draw: busy from 5 s before the backend's draw time, then from 90 s
    /// after it polls, with growing pauses, until six winning numbers are published, and refreshes.
    /// </summary>
    internal IEnumerator DrawWatch(string id)
    {
        yield return new WaitUntil(() => isInitialized);
        yield return WaitForEndOfFrame.Instance;

        var e = GetEventById(id);
        if (e == null) yield break;
        var drawTime = e.eventStartTime - LotteryEvent.padding;

        yield return WaitUntilTime(drawTime - drawWarning);
        SetState(LotteryState.InProgress);
        RemoveState(LotteryState.FullyLoaded);
        yield return WaitUntilTime(drawTime + drawResultDelay);

        if (IsEventFinalized(id))
        {
            RemoveState(LotteryState.InProgress);
            SetState(LotteryState.FullyLoaded);
            yield break;
        }

        float pause = 4;
        while (true)
        {
            GetOneEventResponse? answer = null;
            var task = onlineSdk?.GetOneEventAsync(id, r => answer = r, 0);
            if (task != null) yield return new WaitForTask(task);
            if (answer?.extra?.winningNumbers is { Length: nNumbersToSelect })
            {
                ForgetRoutine(id);
                yield return RefreshFullLotteryState(0, allRefreshIssues, 2);
                RemoveState(LotteryState.InProgress);
                SetState(LotteryState.FullyLoaded);
                yield break;
            }
            if (pause <= 15) pause += 2;
            yield return new WaitForSecondsRealtime(pause);
        }
    }

    // ---------------------------------------------------------------- balances

    /// <summary>(Re)starts the coin and voucher reads at their shortest pause.</summary>
    internal void StartCurrencyRoutines()
    {
        if (!isActiveAndEnabled) return;
        StoreRoutine(voucherKey, StartRoutine(VoucherRoutine()));
        StoreRoutine(coinKey, StartRoutine(CoinRoutine()));
    }

    private IEnumerator CoinRoutine()
    {
        float pause = 0.5f;
        yield return new WaitUntil(() => online is { isInitialized: true });
        while (true)
        {
            yield return new WaitForSecondsRealtime(pause);
            int before = coins;
            yield return RefreshCoins();
            if (coins != before) GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
            if (pause < 128) pause *= 2;
        }
    }

    private IEnumerator VoucherRoutine()
    {
        float pause = 2f;
        yield return new WaitUntil(() => online is { isInitialized: true });
        int localBalance = 0;
        while (true)
        {
            yield return new WaitForSecondsRealtime(pause);
            var manager = online;
            if (manager != null)
            {
                yield return manager.RefreshVault();
                if (manager.VaultAmount > 0)
                    yield return manager.TransferToWallet(manager.VaultAmount, _ => { });
                else
                    yield return manager.RefreshWallet();
                if (manager.WalletAmount != localBalance)
                {
                    localBalance = manager.WalletAmount;
                    GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Voucher);
                }
            }
            if (pause < 128) pause *= 2;
        }
    }

    /// <summary>Reads the coin balance; a failed read keeps the last known balance.</summary>
    internal IEnumerator RefreshCoins()
    {
        if (!HasState(LotteryState.Instantiated)) yield break;
        int read = -1;
        if (online != null)
            yield return online.GetVirtualCurrency(coinCurrencyCode, amount => read = amount);
        int before = coins;
        if (read >= 0) coins = read;
        if (coins != before) TrackingManager.instance?.TrackUserCurrencyEvent("coins", coins, coins - before);
        GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
    }

    // ---------------------------------------------------------------- vouchers and ad counters

    private void CheckCachedVouchers()
    {
        var save = SaveManager.instance?.saveObject;
        if (save == null) return;
        int wallet = walletVouchers;
        if (save.cachedV < wallet && wallet >= minimumRedeemVouchers) haveVouchersChanged = true;
        CacheVouchers();
    }

    /// <summary>Remembers the current wallet balance as the one the player has seen.</summary>
    public void CacheVouchers()
    {
        var manager = SaveManager.instance;
        if (manager?.saveObject == null) return;
        manager.saveObject.cachedV = walletVouchers;
        manager.RequestSave();
    }

    /// <summary>Whether the scheduled ad-counter reset moment has passed; changes nothing.</summary>
    public bool CheckIfShouldResetAds()
    {
        long next = SaveManager.instance?.saveObject?.ps.nextAdReset ?? 0;
        return next != 0 && TimerUtility.CurrentTs >= next;
    }

    /// <summary>The next midnight of the device's time zone after now, in Unix seconds.</summary>
    internal static long NextLocalMidnightTimestamp()
    {
        var zone = GameHost.Current?.Clock.LocalTimeZone ?? TimeZoneInfo.Local;
        var local = TimeZoneInfo.ConvertTimeFromUtc(TimerUtility.CurrentTime, zone);
        var midnight = DateTime.SpecifyKind(local.Date.AddDays(1), DateTimeKind.Unspecified);
        // Where a clock change skips midnight, the day starts at the first local time that exists.
        while (zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(30);
        return TimerUtility.ConvertToTimestamp(TimeZoneInfo.ConvertTimeToUtc(midnight, zone));
    }

    // ---------------------------------------------------------------- tickets

    /// <summary>
    /// Submits one ticket for the daily event on sale (and with it the weekly one), which is the cached
    /// one unless its registration has closed and the next is already open. Answers 405
    /// or 401 itself when registration has closed or coins are short; otherwise the backend answers.
    /// Nothing is answered while the book is not fully loaded or without a daily event.
    /// </summary>
    public IEnumerator SubmitTicket(List<int> numbers, Action<StatusResponse>? onResponse)
    {
        if (!HasState(LotteryState.FullyLoaded)) yield break;
        var daily = GetOnSaleEvent(LotteryType.Daily) ?? GetEventById(cachedDailyId);
        if (daily == null) yield break;
        string dailyId = daily.id!;
        string? weeklyId = GetOnSaleEvent(LotteryType.Weekly)?.id ?? cachedWeeklyId;
        if (daily.registrationEndTime < TimerUtility.CurrentTime)
        {
            onResponse?.Invoke(new StatusResponse((int)OnlineStatusCode.RegistrationEnded, "Registration time ended."));
            yield break;
        }
        if (coins < daily.ticketPrice)
        {
            onResponse?.Invoke(new StatusResponse((int)OnlineStatusCode.NotEnoughCoins, "Not enough coins."));
            yield break;
        }

        var task = onlineSdk?.hostedApi.SubmitTicketAsync(dailyId, weeklyId ?? "", [.. numbers]);
        if (task != null) yield return new WaitForTask(task);
        var result = task is { IsCompletedSuccessfully: true } ? task.Result
            : new StatusResponse((int)OnlineStatusCode.Exception, task?.Exception?.GetBaseException().Message ?? "The backend client is not ready.");
        if (result.code == 200)
        {
            yield return RefreshCoins();
            yield return LoadAllTickets();
        }
        onResponse?.Invoke(result);
    }

    /// <summary>A new event from the backend's event record.</summary>
    public LotteryEvent GetLotteryEventFromOneResponse(GetOneEventResponse response) =>
        GetLotteryEventFromRecord(new LotteryEventData(
            response.id, response.type, response.registrationStartTime, response.registrationEndTime, response.eventStartTime,
            response.extra == null ? null : new LotteryEventExtraData(
                response.extra.prizePool, response.extra.PrizePool,
                response.extra.winningNumbers, response.extra.WinningNumbers,
                response.extra.ticketPrice, response.extra.TicketPrice)));
}
