/*
 * Checks which events EventScheduler.Plan would add for a configuration, given the events that
 * already lie ahead and the current time. The tests pass all three in and compare the planned
 * start times as text, so neither a server nor a clock is needed. One theory covers the
 * write-ahead count and the registration window, the other the limits of the configured range.
 */
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Tests;

public sealed class EventSchedulerTests
{
    /// <summary>
    /// Registration opens ten minutes before an event and closes one minute before it.
    /// </summary>
    private static EventConfigRecord Config(string cron, int writeAhead, string rangeStart = "2020-01-01T00:00:00Z", string rangeEnd = "2100-01-01T00:00:00Z") => new()
    {
        Id = "c", AppId = "a", Type = LotteryTypes.Daily, Name = "n", TicketPrice = 250, PrizePool = 1000, WinShares = [new(6, 1f)],
        StartShift = TimeSpan.FromMinutes(10), EndShift = TimeSpan.FromMinutes(1), StartShiftText = "10m", EndShiftText = "1m",
        Cron = cron, WriteAheadCount = writeAhead,
        RangeStart = WireTime.ParseUtc(rangeStart)!.Value, RangeEnd = WireTime.ParseUtc(rangeEnd)!.Value, RangeStartText = rangeStart, RangeEndText = rangeEnd,
    };

    private static readonly DateTime Now = new(2026, 12, 23, 12, 5, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData("*/10 * * * *", 2, 0, "12:10,12:20")]
    [InlineData("*/10 * * * *", 3, 1, "12:20,12:30")]
    [InlineData("*/10 * * * *", 1, 1, "")]
    [InlineData("0 20 * * 0", 2, 0, "12-27 20:00,01-03 20:00")]
    public void Plan_tops_up_the_write_ahead_count_after_the_latest_future_event(string cron, int writeAhead, int existing, string expected)
    {
        var config = Config(cron, writeAhead);
        // The existing events come from Plan itself. With a count of 3 and one existing at 12:10,
        // the second call adds 12:20 and 12:30; with a count of 1 it adds nothing.
        var future = EventScheduler.Plan(config, [], Now).Take(existing).ToList();
        var planned = EventScheduler.Plan(config, future, Now);
        var format = cron.StartsWith('0') ? "MM-dd HH:mm" : "HH:mm";
        Assert.Equal(expected, string.Join(",", planned.Select(e => e.EventStart.ToString(format, System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(planned, e =>
        {
            Assert.Equal(e.EventStart.AddMinutes(-10), e.RegistrationStart);
            Assert.Equal(e.EventStart.AddMinutes(-1), e.RegistrationEnd);
        });
    }

    /// <summary>
    /// A range that opens later includes its own first instant, 1 January 00:00. One that ends at
    /// 12:15 leaves a single event although two are wanted, and one already over leaves none.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01T00:00:00Z", "2100-01-01T00:00:00Z", "01-01 00:00,01-01 00:10")]
    [InlineData("2020-01-01T00:00:00Z", "2026-12-23T12:15:00Z", "12-23 12:10")]
    [InlineData("2020-01-01T00:00:00Z", "2026-12-23T12:00:00Z", "")]
    public void Plan_keeps_inside_the_configured_range(string rangeStart, string rangeEnd, string expected)
    {
        var planned = EventScheduler.Plan(Config("*/10 * * * *", 2, rangeStart, rangeEnd), [], Now);
        Assert.Equal(expected, string.Join(",", planned.Select(e => e.EventStart.ToString("MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
