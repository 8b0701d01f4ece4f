using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Health;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Lottery;

namespace Zelq.Server.Hosting;

/// <summary>
/// Runs the lottery engine's due work. On SQLite, which one instance serves, it sleeps until the next
/// close of sales or draw (or a management change), and at most <see cref="LongestSleep"/>; on a shared
/// database other instances change events unseen, so it looks every tick of the server clock.
/// </summary>
internal sealed class LotteryLoop(LotteryEngine engine, TimeProvider time, IOptions<ScheduleOptions> schedule, IOptions<StorageOptions> storage,
    SchedulerStatus status, ILogger<LotteryLoop> logger) : BackgroundService
{
    /// <summary>Passes come at least this often, well inside what the health check calls late.</summary>
    public static readonly TimeSpan LongestSleep = TimeSpan.FromSeconds(30);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var tick = TimeSpan.FromSeconds(schedule.Value.TickSeconds);
        bool sleepUntilDue = storage.Value.Provider == StorageOptions.Sqlite;
        while (!stoppingToken.IsCancellationRequested)
        {
            var sleep = tick;
            Task changed;
            try
            {
                await engine.RunDueWorkAsync(stoppingToken).ConfigureAwait(false);
                status.Ticked(time.GetUtcNow());
                // Read before looking for the next due moment: a change that lands after the look wakes the sleep.
                changed = engine.NextPassFinished;
                if (sleepUntilDue) sleep = await SleepAfterPassAsync(tick, stoppingToken).ConfigureAwait(false);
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
                changed = engine.NextPassFinished;
            }
            try
            {
                using var wake = CancellationTokenSource.CreateLinkedTokenSource(stoppingToken);
                var delay = Task.Delay(sleep, time, wake.Token);
                status.Sleeping(time.GetUtcNow() + sleep);
                await Task.WhenAny(delay, changed).ConfigureAwait(false);
                // Woken early: the timer goes with the sleep.
                await wake.CancelAsync().ConfigureAwait(false);
                stoppingToken.ThrowIfCancellationRequested();
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Until the next due moment, at most <see cref="LongestSleep"/>; a tick while work is left over (it is retried that often).</summary>
    private async Task<TimeSpan> SleepAfterPassAsync(TimeSpan tick, CancellationToken ct)
    {
        var longest = tick > LongestSleep ? tick : LongestSleep;
        var looked = time.GetUtcNow();
        if (await engine.NextDueAsync(looked, ct).ConfigureAwait(false) is not { } due) return longest;
        if (due <= looked) return tick;
        // Whole milliseconds, rounded up: timers count in them, and one cut short would wake before the work is due.
        var until = TimeSpan.FromMilliseconds(Math.Max(0, Math.Ceiling((due - time.GetUtcNow()).TotalMilliseconds)));
        return until > longest ? longest : until;
    }
}
