namespace Zelq.Server.Api.Wire;

/// <summary>
/// The answer of /health: "ok", "degraded" (still serving) or "unavailable" (503), the database's schema
/// version and when the draw loop last finished a pass.
/// </summary>
internal sealed record HealthBody(string Status, int? SchemaVersion, string? SchedulerLastTick, string? Problem);
