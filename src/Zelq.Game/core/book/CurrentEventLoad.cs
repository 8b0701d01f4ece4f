using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Reloads the open and upcoming events and puts a watch on each: the registration-start watch on
/// an upcoming one, the draw watch on an open one. One load at a time.
/// </summary>
internal sealed class CurrentEventLoad(LotteryManager book)
{
    public OneSlotLock Lock { get; } = new();

    /// <summary>The load as a routine of the manager, for callers that may be stopped halfway.</summary>
    public IEnumerator Run()
    {
        yield return book.StartRoutine(Load());
    }

    /// <summary>The load itself; runs only as a routine of the manager, or a stopped caller keeps the lock.</summary>
    public IEnumerator Load()
    {
        yield return Lock.Take();
        GetAllEventsResponse? response = null;
        var task = book.onlineSdk?.GetCurrentEventsAsync(r => response = r, 0);
        if (task != null) yield return new WaitForTask(task);

        if (task is { IsCompletedSuccessfully: true, Result.code: 200 } && response != null)
            File(response);
        else
            book.SetError(ErrorType.LoadCurrentEvents);
        Lock.Release();
    }

    private void File(GetAllEventsResponse response)
    {
        var now = TimerUtility.CurrentTime;
        var loaded = EventRecords.Build(book, response.arrayContainer, "current event");
        Fairness.CommitmentWatcher.Observe(loaded.Select(e => e.id));
        var listed = loaded.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        var awaitingResult = new List<LotteryEvent>();
        foreach (var e in book.currentEventsInternal)
        {
            if (e.id == null) continue;
            // Drawn but not yet published, and no longer listed as open: it stays in the book as a past
            // event and its draw watch keeps polling, or the screens would wait for its result for ever.
            // A by-date load running alongside may have filed its published copy already; that one stays.
            if (!listed.Contains(e.id) && e.eventStartTime - LotteryEvent.padding <= now && !book.IsEventFinalized(e)
                && !book.IsEventFinalized(book.previousEventsInternal.Find(p => string.Equals(p.id, e.id, StringComparison.Ordinal))))
            {
                awaitingResult.Add(e);
                continue;
            }
            book.routines.StopAndRemove(e.id);
        }
        book.currentEventsInternal.Clear();
        book.futureEventsInternal.Clear();
        foreach (var e in awaitingResult)
        {
            book.previousEventsInternal.RemoveAll(p => string.Equals(p.id, e.id, StringComparison.Ordinal));
            book.previousEventsInternal.Add(e);
        }
        foreach (var e in loaded)
        {
            Routine watch;
            if (e.registrationStartTime > now)
            {
                book.futureEventsInternal.Add(e);
                watch = book.StartRoutine(book.watches.RegistrationStart(e));
            }
            else
            {
                book.currentEventsInternal.Add(e);
                watch = book.StartRoutine(book.watches.Draw(e.id!));
            }
            book.routines.Store(e.id!, watch);
        }
    }
}
