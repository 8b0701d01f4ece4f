/*
 * Reports a batch's total, its failures and one result per event, with names pinned in capitalised
 * form against any naming policy.
 */
using System.Text.Json.Serialization;

namespace Zelq.Server.Api.Wire;

internal sealed record PostEventsResultBody(
    [property: JsonPropertyName("Total")] int Total,
    [property: JsonPropertyName("FailedTotalCount")] int FailedTotalCount,
    [property: JsonPropertyName("Events")] IReadOnlyList<PostEventsResultBody.EventResult> Events)
{
    internal sealed record EventResult([property: JsonPropertyName("Result")] string Result);
}
