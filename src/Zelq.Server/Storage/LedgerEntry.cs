namespace Zelq.Server.Storage;

/// <summary>One balance change. Every change of coins, vault or wallet writes exactly one.</summary>
public sealed record LedgerEntry(long Id, string Account, long Delta, long BalanceAfter, string Kind, string Reference, string? ExtraJson, DateTime CreatedAt);
