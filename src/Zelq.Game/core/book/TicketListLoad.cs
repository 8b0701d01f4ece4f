using System.Collections;
using Zelq.Game.Core.Model;
using Zelq.Game.Online;

namespace Zelq.Game.Core.Book;

/// <summary>Reloads the player's tickets from the stored Current, Loser and Winning lists. One load at a time.</summary>
internal sealed class TicketListLoad(LotteryManager book)
{
    private static readonly List<string> listNames = [nameof(TicketStatus.Current), nameof(TicketStatus.Loser), nameof(TicketStatus.Winning)];

    public OneSlotLock Lock { get; } = new();

    /// <summary>The load as a routine of the manager, so that a caller stopped halfway cannot keep the lock.</summary>
    public IEnumerator Run()
    {
        yield return book.StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        yield return Lock.Take();
        Dictionary<string, LotteryListProfileEntry>? lists = null;
        bool answered = false;
        if (OnlineManager.instance is { } online)
            yield return online.RetrievePlayerProfileEntries<LotteryListProfileEntry>([.. listNames], map => { lists = map; answered = true; });
        if (answered && lists != null)
        {
            // A failed read keeps the list as it was.
            book.allTicketsInternal.Clear();
            foreach (var (name, entry) in lists)
                if (Enum.TryParse<TicketStatus>(name, ignoreCase: false, out var status) && Enum.IsDefined(status))
                    book.allTicketsInternal.AddRange(LotteryTicket.FromStoredList(status, entry));
        }
        else
        {
            book.SetError(ErrorType.LoadAllTickets);
        }
        Lock.Release();
    }
}
