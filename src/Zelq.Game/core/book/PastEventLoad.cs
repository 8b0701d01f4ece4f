using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Loads past events by date range into the previous list and puts a draw watch on each one whose
/// result is not published yet. One load at a time; a failed load retries on a shorter range.
/// </summary>
internal sealed class PastEventLoad(LotteryManager book)
{
    private const int maxAttempt = 3;

    public OneSlotLock Lock { get; } = new();

    /// <summary>Loads the past events of the current month (UTC).</summary>
    public IEnumerator LoadThisMonth(int refreshAttempt)
    {
        var now = TimerUtility.CurrentTime;
        var start = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc);
        yield return LoadByDate(start, now, refreshAttempt);
    }

    /// <summary>Loads a date range; nothing happens before the manager was instantiated.</summary>
    public IEnumerator LoadByDate(DateTime startDate, DateTime endDate, int refreshAttempt)
    {
        if (!book.HasState(LotteryState.Instantiated)) yield break;
        // As a routine of the manager: a caller that is stopped halfway (a screen that closes) must not
        // leave the lock taken.
        yield return book.StartRoutine(Load(startDate, endDate, refreshAttempt));
    }

    private IEnumerator Load(DateTime startDate, DateTime endDate, int refreshAttempt)
    {
        if (refreshAttempt > 0)
        {
            long minutes = (long)(endDate - startDate).TotalMinutes;
            startDate = endDate - TimeSpan.FromMinutes(minutes / 2);
        }

        yield return Lock.Take();
        GetAllEventsResponse? response = null;
        var task = book.onlineSdk?.GetDateEventsAsync(startDate, endDate, r => response = r, 0);
        if (task != null) yield return new WaitForTask(task);

        if (task is { IsCompletedSuccessfully: true, Result.code: 200 })
        {
            book.RemoveError(ErrorType.LoadEventsByDate);
            File(response);
        }
        else
        {
            book.SetError(ErrorType.LoadEventsByDate);
        }
        Lock.Release();

        if (LotteryManager.HasError(book.currentError, ErrorType.LoadEventsByDate) && refreshAttempt < maxAttempt)
        {
            yield return new WaitForSecondsRealtime(1);
            yield return Load(startDate, endDate, refreshAttempt + 1);
        }
    }

    private void File(GetAllEventsResponse? response)
    {
        var now = TimerUtility.CurrentTime;
        foreach (var e in EventRecords.Build(book, response?.arrayContainer, "past event").Take(LotteryManager.maxEventsToKeep))
        {
            // An event still on sale or waiting for its draw is followed by the current-event load;
            // filed as past it would become the screens' event and hide the one the player holds.
            if (!book.IsEventFinalized(e) && (book.IsCurrent(e.id) || book.IsFuture(e.id) || e.eventStartTime - LotteryEvent.padding > now))
                continue;
            book.previousEventsInternal.RemoveAll(p => p.id == e.id);
            book.previousEventsInternal.Add(e);
            if (!book.IsEventFinalized(e))
                book.routines.Store(e.id!, book.StartRoutine(book.watches.Draw(e.id!)));
        }
    }
}
