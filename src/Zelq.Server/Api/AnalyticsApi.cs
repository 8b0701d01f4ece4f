/*
 * Accepts a batch of analytics events over HTTP and stores it in one call. IngestAsync checks the
 * application id, then the batch size, then each event in turn, building a record for each; the
 * first bad event ends the request before the store is touched. The store's answer then tells new
 * events from repeated ones, which the reply reports one by one.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>Analytics ingest: batches of events under the application key, guarded by the Authorization key.</summary>
internal static class AnalyticsApi
{
    public const string Path = "/live/applications/{appId}/events";
    private const int MaxEvents = 1000;

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost(Path, IngestAsync).WithErrorShape(ApiAreaMetadata.Default).RequireKeys(ApiKeyRequirement.Analytics).WithTags("Analytics")
            .Accepts<AnalyticsBatchRequest>("application/json").ProducesEndpointError(400, 404, 413);

    private static async Task<Results<Ok<PostEventsResultBody>, JsonHttpResult<EndpointErrorBody>>> IngestAsync(
        string appId, HttpContext context, ILotteryStore store, IOptions<KeysOptions> keys, TimeProvider time)
    {
        // An unknown application is refused before its body is read.
        if (appId != keys.Value.AnalyticsAppId)
            return ApiErrors.EndpointError(StatusCodes.Status404NotFound, "Unknown application.");
        var raw = (await JsonBody<AnalyticsBatchRequest>.ReadAsync(context).ConfigureAwait(false)).Value.Events;
        // Exactly 1000 events pass and 1001 are refused, before any event is parsed.
        if (raw.Count > MaxEvents) return ApiErrors.EndpointError(StatusCodes.Status413PayloadTooLarge, $"A batch holds at most {MaxEvents} events.");

        // The batch is taken whole or not at all, so that a sender can simply send it again.
        var now = time.GetUtcNow().UtcDateTime;
        var records = new List<AnalyticsEventRecord>(raw.Count);
        for (var i = 0; i < raw.Count; i++)
        {
            // Checked before parsing, so that a number or text in the list gets a plain message
            // naming its position.
            if (raw[i].ValueKind != JsonValueKind.Object) return Invalid(i, "is not an object");
            var parsed = BodyReader.Parse<AnalyticsEventBody>(raw[i]);
            if (!parsed.Ok) return Invalid(i, parsed.Error!);
            var e = parsed.Value!;
            // A missing version passes, because comparing a null length with 64 gives false; the
            // id, name and type need at least one character.
            if (e.EventId.Length is 0 or > 64 || e.EventName.Length is 0 or > 200 || e.EventType.Length is 0 or > 64 || e.AppVersion?.Length > 64)
                return Invalid(i, "has an empty or too long id, name, type or version");
            // Gives a member of the event data only if it is a string: a user_id sent as the
            // number 42 is recorded as null and does not fail the event.
            string? Data(string name) => e.EventData is { ValueKind: JsonValueKind.Object } d && d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
            // The event's raw JSON is stored beside the extracted fields, so members that are not
            // picked out are kept too. All records of a batch share one receipt time.
            records.Add(new AnalyticsEventRecord(e.EventId, appId, e.EventName, e.EventType, e.EventTimestamp, e.AppVersion, Data("user_id"), Data("session_id"), raw[i].GetRawText(), now));
        }
        var fresh = await store.StoreAnalyticsEventsAsync(records, context.RequestAborted).ConfigureAwait(false);
        // A repeated event is no error: the answer is still 200, with "Duplicate" in that event's
        // place.
        return TypedResults.Ok(new PostEventsResultBody(records.Count, 0, fresh.Select(f => new PostEventsResultBody.EventResult(f ? "OK" : "Duplicate")).ToList()));
    }

    /// <summary>
    /// The index counts from zero, so "Event 0" is the first. Parser messages end in a full stop,
    /// which is trimmed because the sentence goes on.
    /// </summary>
    private static JsonHttpResult<EndpointErrorBody> Invalid(int index, string why) =>
        ApiErrors.EndpointError(StatusCodes.Status400BadRequest, $"Event {index} {why.TrimEnd('.')}; nothing of the batch was stored.");
}
