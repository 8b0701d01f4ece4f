using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Localization;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Reloads the whole book: tickets, open and past events and the last draws' summaries. A failed
/// part is retried on its own behind a blocking notice; the player is warned once when retries run out.
/// </summary>
internal sealed class FullRefresh(LotteryManager book)
{
    /// <summary>
    /// Loads what <paramref name="listToRefresh"/> names; on failure retries only what failed, at most
    /// <see cref="LotteryManager.maxRefreshAttempts"/> times.
    /// </summary>
    public IEnumerator Run(int refreshAttempt, ErrorType listToRefresh, float secondsToWait)
    {
        book.ResetError();
        if (LotteryManager.HasError(listToRefresh, ErrorType.ProcessCurrentTickets | ErrorType.LoadAllTickets))
        {
            StatusResponse? processed = null;
            if (OnlineManager.instance is { } online)
                yield return online.ProcessCurrentTickets(r => processed = r);
            if (processed is not { code: 200 }) book.SetError(ErrorType.ProcessCurrentTickets);
            yield return book.ticketLoad.Run();
        }

        // Started together, waited for in turn.
        var current = LotteryManager.HasError(listToRefresh, ErrorType.LoadCurrentEvents) ? book.StartRoutine(book.currentLoad.Load()) : null;
        var previous = LotteryManager.HasError(listToRefresh, ErrorType.LoadEventsByDate) ? book.StartRoutine(book.pastLoad.LoadThisMonth(refreshAttempt)) : null;
        var summaries = LotteryManager.HasError(listToRefresh, ErrorType.DownloadLastWinnerStats) ? book.StartRoutine(DownloadLastSummaries()) : null;
        if (current != null) yield return current;
        if (previous != null) yield return previous;
        if (summaries != null) yield return summaries;

        book.RefreshCachedIdsIfNull();
        yield return WaitForEndOfFrame.Instance;

        if (book.currentError == ErrorType.None)
        {
            book.balances.Start();
        }
        else if (refreshAttempt < book.maxRefreshAttempts)
        {
            PopupFactoryOnTop.instance?.ShowBlockingPopup(Localized("string_connecting"));
            listToRefresh = book.currentError;
            book.ResetError();
            yield return new WaitForSecondsRealtime(secondsToWait);
            yield return Run(refreshAttempt + 1, listToRefresh, secondsToWait + 2);
        }

        if (book.currentError < (ErrorType)2 || refreshAttempt >= book.maxRefreshAttempts)
        {
            PopupFactoryOnTop.instance?.CloseBlockingPopup();
            if (book.currentError > ErrorType.None && refreshAttempt >= book.maxRefreshAttempts)
                PopupFactoryOnTop.instance?.ShowWarningPopup(Localized("string_something_went_wrong"), null);
        }
    }

    private static string Localized(string key) => LocalizationManager.instance?.GetString(key) ?? key;

    private IEnumerator DownloadLastSummaries()
    {
        var task = book.onlineSdk?.hostedApi.DownloadTitleDataAsync<PastEventSummary>([LotteryManager.lastDailyKey, LotteryManager.lastWeeklyKey]);
        if (task != null) yield return new WaitForTask(task);
        var map = task is { IsCompletedSuccessfully: true } ? task.Result : null;
        if (map == null)
        {
            book.SetError(ErrorType.DownloadLastWinnerStats);
            yield break;
        }
        // A key that is missing keeps the summary already held.
        if (map.TryGetValue(LotteryManager.lastDailyKey, out var daily) && daily != null) book.lastDailySummary = daily;
        if (map.TryGetValue(LotteryManager.lastWeeklyKey, out var weekly) && weekly != null) book.lastWeeklySummary = weekly;
    }
}
