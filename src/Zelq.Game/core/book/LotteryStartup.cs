using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Brings the book up once the player is known and the backend client is ready: the payout rate, the
/// prize shares, a full refresh, the ad settings, the ad-counter reset and the seen wallet balance.
/// </summary>
internal sealed class LotteryStartup(LotteryManager book)
{
    public IEnumerator Initialize()
    {
        if (book.HasState(LotteryState.InProgress)) yield break;
        book.SetState(LotteryState.InProgress);
        book.RemoveState(LotteryState.FullyLoaded);
        book.SetState(LotteryState.Instantiated);
        book.routines.StopAll();

        yield return new WaitUntil(() => TrackingManager.instance is { } tracking
            && !string.IsNullOrEmpty(tracking.userId) && tracking.advertisingIdRetrieved);
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        book.onlineSdk = OnlineManager.instance!.onlineSdk;

        yield return ReadPayoutOptions();
        yield return DownloadPrizeShares();
        yield return book.fullRefresh.Run(0, LotteryManager.allRefreshIssues, 2);
        yield return DownloadAdSettings();

        yield return new WaitUntil(() => SaveManager.exists);
        AdCounterReset.ApplyAtStartup(SaveManager.instance!);
        book.voucherCache.Check();

        // Fully loaded even after a refresh that failed: the manager works with what it has.
        book.RemoveState(LotteryState.InProgress);
        book.SetState(LotteryState.FullyLoaded);
    }

    private IEnumerator ReadPayoutOptions()
    {
        if (OnlineManager.instance is not { } online) yield break;
        PayoutOption? option = null;
        yield return online.RetrieveDynamicPayoutOptions(o => option = o);
        if (option?.exchange == null) yield break;
        // A rate of zero or less would turn every wallet read-out into infinity; keep the last good one.
        if (option.exchange.rate > 0) book.vouchersToCurrency = option.exchange.rate;
        else Log.Warning($"The payout option's exchange rate {option.exchange.rate} was ignored.");
        book.currencyString = option.exchange.currency;
    }

    // A failed read or a missing key leaves the settings as they were.
    private IEnumerator DownloadPrizeShares()
    {
        var task = book.onlineSdk?.hostedApi.DownloadTitleDataAsync<WinnerSharesSettingsConfig>([LotteryManager.winnersSharesSettingsKey]);
        if (task != null) yield return new WaitForTask(task);
        if (task is { IsCompletedSuccessfully: true, Result: { } map }
            && map.TryGetValue(LotteryManager.winnersSharesSettingsKey, out var config) && config?.winnersShares != null)
            book.winnersSharesConfig = [.. config.winnersShares];
    }

    private IEnumerator DownloadAdSettings()
    {
        var task = book.onlineSdk?.hostedApi.DownloadTitleDataAsync<AdsSettingsConfig>([LotteryManager.adsSettingsKey]);
        if (task != null) yield return new WaitForTask(task);
        if (task is { IsCompletedSuccessfully: true, Result: { } map }
            && map.TryGetValue(LotteryManager.adsSettingsKey, out var config) && config?.ticketsForAd != null)
            book.adsSequence = [.. config.ticketsForAd];
    }
}
