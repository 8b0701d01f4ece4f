namespace Zelq.Server.Storage;

/// <summary>One ingested analytics event; <see cref="Body"/> is its JSON as received.</summary>
public sealed record AnalyticsEventRecord(string EventId, string AppId, string Name, string Type, long Timestamp, string? AppVersion, string? UserId, string? SessionId, string Body, DateTime ReceivedAt);
