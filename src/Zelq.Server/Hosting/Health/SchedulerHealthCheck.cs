/*
 * Translates what the draw loop records in SchedulerStatus into a health result, where the first
 * matching case decides: loop off, last pass failed, last pass too old, otherwise healthy.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;

namespace Zelq.Server.Hosting.Health;

/// <summary>Degraded when the draw loop's newest pass failed or it has not finished one for many ticks; never unavailable.</summary>
internal sealed class SchedulerHealthCheck(SchedulerStatus status, IOptions<ScheduleOptions> schedule, TimeProvider time) : IHealthCheck
{
    public const string LastTick = "schedulerLastTick";
    private const int LateTicks = 30;

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var (lastTick, lastFailure) = status.Read();
        var data = new Dictionary<string, object>();
        if (lastTick is { } tick) data[LastTick] = tick;
        if (!status.Running) return Task.FromResult(HealthCheckResult.Healthy("The draw loop is off; draws are run by the host.", data));
        if (lastFailure is not null) return Task.FromResult(HealthCheckResult.Degraded("The draw loop's last pass failed.", data: data));
        // Never under a minute: a 1-second tick gives max(60, 30) = 60 seconds, a 5-second tick
        // gives 150.
        var late = TimeSpan.FromSeconds(Math.Max(60, schedule.Value.TickSeconds * LateTicks));
        // Before the first finished pass lastTick is null, so this is skipped and the result is
        // healthy without a tick entry.
        if (lastTick is { } t && time.GetUtcNow() - t > late)
            return Task.FromResult(HealthCheckResult.Degraded("The draw loop has not finished a pass for a while.", data: data));
        return Task.FromResult(HealthCheckResult.Healthy(data: data));
    }
}
