namespace Zelq.Server.Lottery;

/// <summary>What a settlement pays: each winning ticket's win, each player's vault credit, and the tiers.</summary>
public sealed record SettlementResult(
    IReadOnlyList<(long TicketId, long Win)> WinningTickets,
    IReadOnlyList<(long PlayerId, long Amount)> VaultCredits,
    IReadOnlyList<TierResult> Tiers);
