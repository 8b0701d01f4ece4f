/*
 * Checks that TimeRounding.RoundToTenMinutes snaps a UTC time to the nearest ten-minute mark,
 * carries into the next day when needed and keeps the Kind.
 */
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Ui;

public class TimeRoundingTests
{
    [Theory]
    [InlineData("20:04:59", "20:00:00")]
    [InlineData("20:05:00", "20:00:00")] // halfway goes down
    [InlineData("20:05:01", "20:10:00")]
    [InlineData("20:10:00", "20:10:00")]
    [InlineData("20:00:00.0000001", "20:00:00")]
    [InlineData("23:55:00.0000001", "00:00:00+1")]
    public void Draw_times_round_to_the_nearest_ten_minutes(string at, string expected)
    {
        var day = new DateTime(2026, 3, 14, 0, 0, 0, DateTimeKind.Utc);
        var time = day + TimeSpan.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
        // A trailing "+1" means the day after: 23:55:00.0000001 lies one tick past halfway, so it
        // rounds up to midnight of 15 March, not 14 March.
        var want = expected.EndsWith("+1", StringComparison.Ordinal)
            ? day.AddDays(1) + TimeSpan.Parse(expected[..^2], System.Globalization.CultureInfo.InvariantCulture)
            : day + TimeSpan.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
        var rounded = TimeRounding.RoundToTenMinutes(time);
        Assert.Equal(want, rounded);
        // DateTime equality ignores Kind, so a lost UTC mark would pass the assertion above.
        Assert.Equal(DateTimeKind.Utc, rounded.Kind);
    }
}
