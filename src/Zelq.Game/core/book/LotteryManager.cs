using Zelq.Game.Core.Model;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Keeps the client's book of lottery events and of the player's tickets, and the routines that
/// keep it in step with the backend. One per host.
/// </summary>
public sealed partial class LotteryManager : PersistentSingleton<LotteryManager>
{
    /// <summary>Numbers run from 1 to this.</summary>
    public const int nMaxNumbers = 49;

    /// <summary>Numbers on a ticket and winning numbers of a draw.</summary>
    public const int nNumbersToSelect = 6;

    /// <summary>Prize shares for 6, 5, 4 and 3 hits, from the published settings.</summary>
    public List<float> winnersSharesConfig = new();

    /// <summary>A new event from the backend's record, with the prize shares configured now.</summary>
    public LotteryEvent GetLotteryEventFromRecord(LotteryEventData record) => LotteryEvent.FromData(record, winnersSharesConfig);
}
