using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>
/// The per-event watches: one moves an upcoming event to the open ones when its registration starts,
/// the other follows an event through its draw until the result is published.
/// </summary>
internal sealed class EventWatches(LotteryManager book)
{
    private static readonly TimeSpan registrationWarning = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan drawWarning = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan drawResultDelay = TimeSpan.FromSeconds(90);

    /// <summary>Waits, a second at a time, until the server clock has reached <paramref name="moment"/>.</summary>
    private static IEnumerator WaitUntilTime(DateTime moment)
    {
        while (moment > TimerUtility.CurrentTime)
            yield return WaitForNextSecond.Instance;
    }

    /// <summary>Moves a future event to the open ones when its registration starts.</summary>
    public IEnumerator RegistrationStart(LotteryEvent e)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitUntilTime(e.registrationStartTime - registrationWarning);
        book.routines.Forget(e.id!);
        book.RemoveState(LotteryState.FullyLoaded);
        yield return WaitUntilTime(e.registrationStartTime);
        yield return book.currentLoad.Run();
        book.SetState(LotteryState.FullyLoaded);
    }

    /// <summary>
    /// Follows an event through its draw: busy from 5 s before the backend's draw time, then from 90 s
    /// after it polls, with growing pauses, until six winning numbers are published, and refreshes.
    /// </summary>
    public IEnumerator Draw(string id)
    {
        yield return new WaitUntil(() => book.isInitialized);
        yield return WaitForEndOfFrame.Instance;

        var e = book.GetEventById(id);
        if (e == null) yield break;
        var drawTime = e.eventStartTime - LotteryEvent.padding;

        yield return WaitUntilTime(drawTime - drawWarning);
        book.SetState(LotteryState.InProgress);
        book.RemoveState(LotteryState.FullyLoaded);
        yield return WaitUntilTime(drawTime + drawResultDelay);

        if (book.IsEventFinalized(id))
        {
            book.RemoveState(LotteryState.InProgress);
            book.SetState(LotteryState.FullyLoaded);
            yield break;
        }

        float pause = 4;
        while (true)
        {
            GetOneEventResponse? answer = null;
            var task = book.onlineSdk?.GetOneEventAsync(id, r => answer = r, 0);
            if (task != null) yield return new WaitForTask(task);
            if (answer?.extra?.winningNumbers is { Length: LotteryManager.nNumbersToSelect })
            {
                book.routines.Forget(id);
                yield return book.fullRefresh.Run(0, LotteryManager.allRefreshIssues, 2);
                book.RemoveState(LotteryState.InProgress);
                book.SetState(LotteryState.FullyLoaded);
                yield break;
            }
            if (pause <= 15) pause += 2;
            yield return new WaitForSecondsRealtime(pause);
        }
    }
}
