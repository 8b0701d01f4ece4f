/*
 * Carries one analytics event under explicit snake_case JSON names, which hold whatever naming
 * policy the serializer uses. Id, type, name and timestamp must be present; the versions and the
 * data may be missing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelq.Server.Api.Wire;

/// <summary>One analytics event as the client sends it.</summary>
internal sealed record AnalyticsEventBody
{
    [JsonPropertyName("event_version")] public string? EventVersion { get; init; }
    [JsonPropertyName("event_id")] public required string EventId { get; init; }
    [JsonPropertyName("event_type")] public required string EventType { get; init; }
    [JsonPropertyName("event_name")] public required string EventName { get; init; }
    [JsonPropertyName("event_timestamp")] public required long EventTimestamp { get; init; }
    [JsonPropertyName("app_version")] public string? AppVersion { get; init; }
    /// <summary>
    /// Stays raw JSON, so its shape is not checked when the event is read.
    /// </summary>
    [JsonPropertyName("event_data")] public JsonElement? EventData { get; init; }
}
