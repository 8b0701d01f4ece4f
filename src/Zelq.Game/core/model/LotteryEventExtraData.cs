namespace Zelq.Game.Core.Model;

/// <summary>
/// The prize part of an event record. The backend may send each value in lower or upper camel case;
/// both are carried and the lower-case one wins when it is set.
/// </summary>
public sealed record LotteryEventExtraData(
    int prizePool = 0,
    int PrizePool = 0,
    int[]? winningNumbers = null,
    int[]? WinningNumbers = null,
    int ticketPrice = 0,
    int TicketPrice = 0);
