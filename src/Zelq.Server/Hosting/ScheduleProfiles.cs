using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Hosting;

/// <summary>
/// The event configurations each schedule profile seeds: "demo" (a daily draw every 10 minutes, a
/// weekly one every hour), "standard" (daily at 20:00 UTC, weekly on Sunday at 20:00 UTC) and "fast"
/// (a daily draw every minute, a weekly one every 5 minutes) for automated tests.
/// </summary>
internal static class ScheduleProfiles
{
    public const string Demo = "demo";
    public const string Standard = "standard";
    public const string Fast = "fast";

    public static readonly IReadOnlyList<WinShare> DefaultShares = [new(6, 0.8f), new(5, 0.11f), new(4, 0.06f), new(3, 0.03f)];

    private const string RangeStart = "2020-01-01T00:00:00Z";
    private const string RangeEnd = "2100-01-01T00:00:00Z";

    public static bool IsKnown(string profile) => profile is Demo or Standard or Fast;

    /// <summary>The daily and the weekly configuration of <paramref name="profile"/>.</summary>
    public static IReadOnlyList<EventConfigRecord> For(string profile, string appId, int vouchersPerUnit) => profile switch
    {
        Demo => [Config(appId, LotteryTypes.Daily, "*/10 * * * *", "10m", "1m", 1000 * vouchersPerUnit), Config(appId, LotteryTypes.Weekly, "0 * * * *", "60m", "1m", 5000 * vouchersPerUnit)],
        Standard => [Config(appId, LotteryTypes.Daily, "0 20 * * *", "1440m", "1m", 1000 * vouchersPerUnit), Config(appId, LotteryTypes.Weekly, "0 20 * * 0", "10080m", "1m", 5000 * vouchersPerUnit)],
        Fast => [Config(appId, LotteryTypes.Daily, "* * * * *", "1m", "0m", 1000 * vouchersPerUnit), Config(appId, LotteryTypes.Weekly, "*/5 * * * *", "5m", "0m", 5000 * vouchersPerUnit)],
        _ => throw new InvalidOperationException($"Schedule:Profile '{profile}' is unknown; use '{Demo}', '{Standard}' or '{Fast}'."),
    };

    private static EventConfigRecord Config(string appId, string type, string cron, string startShift, string endShift, int prizePool) => new()
    {
        Id = Guid.NewGuid().ToString("N"),
        AppId = appId,
        Type = type,
        Name = type == LotteryTypes.Daily ? "Daily draw" : "Weekly draw",
        TicketPrice = 250,
        PrizePool = prizePool,
        WinShares = DefaultShares,
        StartShift = ShiftText.Parse(startShift)!.Value,
        EndShift = ShiftText.Parse(endShift)!.Value,
        StartShiftText = startShift,
        EndShiftText = endShift,
        Cron = cron,
        WriteAheadCount = 2,
        RangeStart = WireTime.ParseUtc(RangeStart)!.Value,
        RangeEnd = WireTime.ParseUtc(RangeEnd)!.Value,
        RangeStartText = RangeStart,
        RangeEndText = RangeEnd,
    };
}
