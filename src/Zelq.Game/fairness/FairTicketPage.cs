namespace Zelq.Game.Fairness;

/// <summary>One page of a draw's ticket list; <see cref="next"/> is null on the last page.</summary>
public sealed record FairTicketPage
{
    public List<FairTicket> tickets { get; init; } = [];
    public long? next { get; init; }
}
