/*
 * Keeps each event as raw JSON, so one misshapen entry does not fail the whole batch.
 */
using System.Text.Json;

namespace Zelq.Server.Api.Wire;

internal sealed record AnalyticsBatchRequest
{
    public required IReadOnlyList<JsonElement> Events { get; init; }
}
