using Zelq.Game.Core.Model;

namespace Zelq.Game.Online.Wire;

/// <summary>The backend's record of one lottery event; times are texts, parsed when the event is built.</summary>
public sealed class GetOneEventResponse : OnlineResultCommon
{
    public string? id;
    public string? appId;
    public string? configId;
    public string? type;
    public string? registrationStartTime;
    public string? registrationEndTime;
    public string? eventStartTime;
    public LotteryEventExtra? extra;

    /// <summary>The parts of the record the lottery's event book builds an event from.</summary>
    public LotteryEventData ToEventData() => new(id, type, registrationStartTime, registrationEndTime, eventStartTime,
        extra is null ? null : new LotteryEventExtraData(extra.prizePool, extra.PrizePool, extra.winningNumbers, extra.WinningNumbers,
            extra.ticketPrice, extra.TicketPrice));
}
