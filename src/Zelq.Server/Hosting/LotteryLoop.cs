using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Health;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Lottery;

namespace Zelq.Server.Hosting;

/// <summary>Runs the lottery engine's due work every tick of the server clock.</summary>
internal sealed class LotteryLoop(LotteryEngine engine, TimeProvider time, IOptions<ScheduleOptions> schedule, SchedulerStatus status, ILogger<LotteryLoop> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var tick = TimeSpan.FromSeconds(schedule.Value.TickSeconds);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await engine.RunDueWorkAsync(stoppingToken).ConfigureAwait(false);
                status.Ticked(time.GetUtcNow());
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                // A failed pass is retried on the next tick; what it committed stands, the rest is redone.
                logger.LogError(ex, "The lottery pass failed");
                status.Failed(time.GetUtcNow());
            }
            try
            {
                await Task.Delay(tick, time, stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
