namespace Zelq.Server.Storage;

/// <summary>Everything one settlement writes, in one transaction.</summary>
public sealed record SettlementCommit(
    long EventSeq,
    string EventId,
    IReadOnlyList<(long TicketId, long Win)> WinningTickets,
    IReadOnlyList<(long PlayerId, long Amount)> VaultCredits,
    string SummaryKey,
    string SummaryJson,
    DateTime EventStart,
    DateTime Now,
    string? TiersJson = null);
