namespace Zelq.Server.Storage;

/// <summary>A hosted-service session, found by the hash of its ticket.</summary>
public sealed record SessionRecord(long PlayerId, string PlayerKey, string HostedId, DateTime ExpiresAt);
