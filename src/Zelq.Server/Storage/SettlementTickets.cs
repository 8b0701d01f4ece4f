namespace Zelq.Server.Storage;

/// <summary>Every ticket of one event in column form, for counting hits in memory.</summary>
public sealed class SettlementTickets(long[] ticketIds, long[] playerIds, long[] packedNumbers, int count)
{
    public long[] TicketIds { get; } = ticketIds;
    public long[] PlayerIds { get; } = playerIds;
    public long[] PackedNumbers { get; } = packedNumbers;
    public int Count { get; } = count;
}
