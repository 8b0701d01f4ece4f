using Zelq.Server;
using Zelq.Server.Lottery;

namespace Zelq.Benchmarks.Idle;

/// <summary>
/// Prepares a game data directory whose embedded backend holds, at the game's start, a weekly draw
/// with its sales closed and its show minutes ahead, and no daily draw: the main screen then hands the
/// window to the drawing screen's countdown at once. The demo schedule never leaves such a gap.
/// </summary>
internal static class CountdownSchedule
{
    /// <summary>Writes the schedule into the database the game will use; returns the show's start.</summary>
    public static async Task<DateTimeOffset> PrepareAsync(string dataDir, TimeSpan lead)
    {
        var serverDir = Path.Combine(dataDir, "server");
        Directory.CreateDirectory(serverDir);
        // Same database, profile and key file as the game's embedded start, so that the game keeps
        // these configurations instead of seeding its own.
        await using var server = await ZelqServer.StartAsync(new ZelqServerOptions
        {
            StoragePath = Path.Combine(serverDir, "zelq.db"),
            ScheduleProfile = "demo",
            ManagementKeyFile = Path.Combine(serverDir, "management.key"),
            RunScheduler = false,
            // Before the schedule's range: the draws its start plans have not opened their sales, so
            // they go with the configurations replaced below and leave nothing behind.
            TimeProvider = new StoppedClock(new DateTimeOffset(2019, 6, 1, 0, 0, 0, TimeSpan.Zero)),
        });
        var past = new DateTime(2019, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        var now = DateTimeOffset.UtcNow;
        var start = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, TimeSpan.Zero).AddMinutes(Math.Ceiling(lead.TotalMinutes) + 1);
        var configs = await server.Store.GetConfigsAsync(null, default);
        var weekly = configs.Single(c => c.Type == LotteryTypes.Weekly);
        foreach (var c in configs.Where(c => c.Type == LotteryTypes.Daily))
            await server.Store.DeleteConfigAsync(c.AppId, c.Type, past, default);
        // Sales from an hour before the show until ten minutes before it: closed from the start.
        await server.Store.UpsertConfigAsync(weekly with
        {
            Cron = $"{start.Minute} {start.Hour} {start.Day} {start.Month} *",
            StartShift = TimeSpan.FromMinutes(60),
            StartShiftText = "60m",
            EndShift = TimeSpan.FromMinutes(10),
            EndShiftText = "10m",
        }, past, default);
        // The game's backend plans the draw at its start, from the real now.
        if ((await server.Store.GetUnsettledEventsAsync(default)).Count > 0) throw new InvalidOperationException("the seeded draws were not withdrawn");
        return start;
    }

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
