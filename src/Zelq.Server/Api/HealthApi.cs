/*
 * Runs the registered health checks on each GET /health and reduces their report to one
 * HealthBody, which the 200 and the 503 answer both carry. The overall status picks the status
 * word and the HTTP code, while the entries named database and scheduler supply the schema version
 * and the last tick.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zelq.Server.Api.Http;
using Zelq.Server.Api.Wire;
using Zelq.Server.Hosting.Health;
using Zelq.Server.Lottery;

namespace Zelq.Server.Api;

/// <summary>GET /health for load balancers and operators: 200 while the database answers, 503 when it does not.</summary>
internal static class HealthApi
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/health", CheckAsync).WithErrorShape(ApiAreaMetadata.Default).WithTags("Health")
            .Produces<HealthBody>().Produces<HealthBody>(StatusCodes.Status503ServiceUnavailable);

    private static async Task<JsonHttpResult<HealthBody>> CheckAsync(HealthCheckService health, HttpContext context, CancellationToken ct)
    {
        var report = await health.CheckHealthAsync(ct).ConfigureAwait(false);
        // An entry missing from the report comes back as the struct default, whose Data is null;
        // the ?. below then leaves version or tick null instead of throwing.
        var database = report.Entries.GetValueOrDefault("database");
        var scheduler = report.Entries.GetValueOrDefault("scheduler");
        int? version = database.Data?.TryGetValue(DatabaseHealthCheck.SchemaVersion, out var v) == true ? (int)v : null;
        string? tick = scheduler.Data?.TryGetValue(SchedulerHealthCheck.LastTick, out var t) == true ? WireTime.Format(((DateTimeOffset)t).UtcDateTime) : null;
        var status = report.Status switch
        {
            HealthStatus.Healthy => "ok",
            HealthStatus.Degraded => "degraded",
            _ => "unavailable",
        };
        // With several failing checks only the first one's description is reported. When none
        // fails, the default entry gives null.
        var problem = report.Entries.Values.FirstOrDefault(e => e.Status != HealthStatus.Healthy).Description;
        context.Response.Headers.CacheControl = "no-store";
        // Degraded answers 200 together with its problem text; only Unhealthy turns into 503.
        return TypedResults.Json(new HealthBody(status, version, tick, report.Status == HealthStatus.Healthy ? null : problem), ApiJson.Options,
            statusCode: report.Status == HealthStatus.Unhealthy ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK);
    }
}
