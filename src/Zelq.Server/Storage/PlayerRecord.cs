namespace Zelq.Server.Storage;

/// <summary>A player as stored. <see cref="Key"/> is the hosted custom id (the REST id with "-" as "_").</summary>
public sealed record PlayerRecord(long Id, string Key, string? HostedId, long Coins, long Vault, long Wallet, bool SetupDone, string? PaypalEmail);
