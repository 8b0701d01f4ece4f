using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Submits a ticket for the daily event on sale (and with it the weekly one). A closed registration
/// and too few coins are answered here; the backend answers everything else.
/// </summary>
internal sealed class TicketSubmission(LotteryManager book)
{
    /// <summary>
    /// The daily event is the cached one unless its registration has closed and the next is already
    /// open. Nothing is answered while the book is not fully loaded or without a daily event.
    /// </summary>
    public IEnumerator Submit(List<int> numbers, Action<StatusResponse>? onResponse)
    {
        if (!book.HasState(LotteryState.FullyLoaded)) yield break;
        var daily = book.GetOnSaleEvent(LotteryType.Daily) ?? book.GetEventById(book.cachedDailyId);
        if (daily == null) yield break;
        string dailyId = daily.id!;
        string? weeklyId = book.GetOnSaleEvent(LotteryType.Weekly)?.id ?? book.cachedWeeklyId;
        if (daily.registrationEndTime < TimerUtility.CurrentTime)
        {
            onResponse?.Invoke(new StatusResponse((int)OnlineStatusCode.RegistrationEnded, "Registration time ended."));
            yield break;
        }
        if (book.coins < daily.ticketPrice)
        {
            onResponse?.Invoke(new StatusResponse((int)OnlineStatusCode.NotEnoughCoins, "Not enough coins."));
            yield break;
        }

        var task = book.onlineSdk?.hostedApi.SubmitTicketAsync(dailyId, weeklyId ?? "", [.. numbers]);
        if (task != null) yield return new WaitForTask(task);
        var result = task is { IsCompletedSuccessfully: true } ? task.Result
            : new StatusResponse((int)OnlineStatusCode.Exception, task?.Exception?.GetBaseException().Message ?? "The backend client is not ready.");
        if (result.code == 200)
        {
            // The caller is answered with the new balance and ticket list in place.
            yield return book.balances.RefreshCoins();
            yield return book.ticketLoad.Run();
        }
        onResponse?.Invoke(result);
    }
}
