namespace Zelq.Game.Online.Wire;

/// <summary>
/// Lottery parameters of an event. Answers carry either the lower- or the upper-camel-case members;
/// consumers take the lower-case value when it is set and fall back to the other.
/// </summary>
public sealed class LotteryEventExtra
{
    public string? name;
    public int numberPoolSize;
    public int userPickPoolSize;
    public int prizePool;
    public int[]? winningNumbers;
    public int ticketPrice;
    public string? Name;
    public int NumberPoolSize;
    public int UserPickPoolSize;
    public int PrizePool;
    public int[]? WinningNumbers;
    public int TicketPrice;
}
