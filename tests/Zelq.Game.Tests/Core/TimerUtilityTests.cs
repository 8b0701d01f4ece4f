/*
 * Pins down the time helpers: Unix seconds, time corrected by the server, texts for durations and
 * dates, starts of day and week, and unscaled frame time, along with splitting a list into chunks.
 * The pure helpers are called directly with tables of inputs and results. Tests of the current
 * time, the player's language and the time scale create a TestHost first, because those helpers
 * work from state that belongs to the running host.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core;
using Zelq.Game.Core.Timing;
using Zelq.Game.Localization;
using Zelq.Testing;

namespace Zelq.Game.Tests.Core;

public class TimerUtilityTests
{
    private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static TheoryData<double, long> TimestampCases => new()
    {
        { -0.5, 0 },   // 1969-12-31 23:59:59.5 truncates toward zero
        { 1.9, 1 },
        { -1.5, -1 },
        { 1_700_000_000.999, 1_700_000_000 },
    };

    [Theory, MemberData(nameof(TimestampCases))]
    public void Timestamps_truncate_toward_zero(double secondsFromEpoch, long expected)
    {
        // Rounds to the nearest tick, since a product of doubles can fall just beside the intended
        // one and a bare cast would cut it off.
        var moment = epoch.AddTicks((long)Math.Round(secondsFromEpoch * TimeSpan.TicksPerSecond));
        Assert.Equal(expected, TimerUtility.ConvertToTimestamp(moment));
        // The difference is a TimeSpan, so this calls another overload, which must truncate in the
        // same way.
        Assert.Equal(expected, TimerUtility.ConvertToTimestamp(moment - epoch));
    }

    /// <summary>
    /// Rounds up, unlike the timestamps above: one tick over a second gives 2, while minus half a
    /// second gives 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(TimeSpan.TicksPerSecond, 1L)]
    [InlineData(TimeSpan.TicksPerSecond + 1, 2L)]
    [InlineData(-TimeSpan.TicksPerSecond / 2, 0L)]
    public void Rounded_total_seconds_raise_a_fraction(long ticks, long expected) =>
        Assert.Equal(expected, TimerUtility.GetRoundedTotalSeconds(TimeSpan.FromTicks(ticks)));

    [Fact]
    public void Unix_seconds_convert_back_and_decimals_keep_the_fraction()
    {
        Assert.Equal(new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc), TimerUtility.ConvertToDateTime(1709622489));
        // DateTime equality ignores the kind, so UTC needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, TimerUtility.ConvertToDateTime(0).Kind);
        Assert.Equal("1.5", TimerUtility.GetTimestampWithDecimals(epoch.AddMilliseconds(1500)));
    }

    [Fact]
    public void Before_and_after_compare_whole_seconds()
    {
        // a lies at 10:00:00.100 and b at 10:00:00.500, in the same second, so neither is before
        // the other. Adding 900 ms to a reaches 10:00:01.000, which is later although less than a
        // full second has passed.
        var a = new DateTime(2026, 1, 1, 10, 0, 0, 100, DateTimeKind.Utc);
        var b = a.AddMilliseconds(400);
        Assert.False(a.IsBefore(b));
        Assert.False(b.IsAfter(a));
        Assert.True(a.IsBefore(a.AddMilliseconds(900)));
        Assert.True(a.AddSeconds(1).IsAfter(a));
    }

    [Fact]
    public void Server_time_moves_the_current_time_and_it_follows_the_device_clock()
    {
        using var t = new TestHost();
        var device = t.Clock.GetUtcNow().UtcDateTime;
        // Exact equality works because the host's clock stands still between the two reads.
        Assert.Equal(device, TimerUtility.CurrentTime);
        Assert.Null(TimerUtility.lastServerTime);

        var server = device.AddSeconds(90);
        TimerUtility.SetServerDateTime(server);
        Assert.Equal(server, TimerUtility.lastServerTime);
        // The offset is device time minus server time and CurrentTime subtracts it: a server 90 s
        // ahead gives -90, which moves the time forward by 90.
        Assert.Equal(TimeSpan.FromSeconds(-90), TimerUtility.serverTimeUtcOffset);
        Assert.Equal(device.AddSeconds(90), TimerUtility.CurrentTime);
        Assert.Equal(DateTimeKind.Utc, TimerUtility.CurrentTime.Kind);

        t.Clock.Advance(TimeSpan.FromSeconds(10));
        // The offset stays as it was set: 90 s from the server plus the 10 s that the clock moved.
        Assert.Equal(device.AddSeconds(100), TimerUtility.CurrentTime);
        Assert.Equal(TimerUtility.ConvertToTimestamp(device.AddSeconds(100)), TimerUtility.CurrentTs);
        // The literal is the date on which the test host's clock starts.
        Assert.Equal(new DateTime(2026, 12, 23), TimerUtility.BeginningOfDay);

        // A fresh host starts on the device clock again.
        using var other = new TestHost();
        // The first host is not disposed yet, so its server offset is kept apart from this one.
        Assert.Equal(other.Clock.GetUtcNow().UtcDateTime, TimerUtility.CurrentTime);
    }

    /// <summary>
    /// Shows at most two units from the largest down and leaves out a zero one: 3661 s is 1h 1m 1s
    /// and reads "1h 1m". Without days the hours run past 24, so 90061 s reads "25h 1m". Zero gives
    /// "0s", a negative number an empty text.
    /// </summary>
    [Theory]
    [InlineData(59L, false, "59s")]
    [InlineData(60L, false, "1m")]
    [InlineData(61L, false, "1m 1s")]
    [InlineData(3600L, false, "1h")]
    [InlineData(3661L, false, "1h 1m")]
    [InlineData(90061L, true, "1d 1h")]
    [InlineData(90061L, false, "25h 1m")]
    [InlineData(86400L, true, "1d")]
    [InlineData(86399L, true, "23h 59m")]
    [InlineData(0L, false, "0s")]
    [InlineData(-5L, false, "")]
    public void Format_seconds_shows_the_two_leading_units(long seconds, bool withDays, string expected) =>
        Assert.Equal(expected, TimerUtility.FormatSeconds(seconds, withDays));

    /// <summary>
    /// The fraction is cut before the sign is looked at: -0.9 becomes 0 and reads "0s", while -1.2
    /// becomes -1 and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(59.99, "59s")]
    [InlineData(-0.9, "0s")]
    [InlineData(-1.2, "")]
    public void Format_seconds_of_a_fraction_truncates_first(double seconds, string expected) =>
        Assert.Equal(expected, TimerUtility.FormatSeconds(seconds, false));

    /// <summary>
    /// The text ends in .00Z whatever the milliseconds: 999 ms are dropped, not rounded up into the
    /// next year. A year below 1000 is not padded to four digits.
    /// </summary>
    public static TheoryData<DateTime, string> RfcCases => new()
    {
        { new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc), "2024-03-05T07:08:09.00Z" },
        // Fields are written as they stand: a local time is not converted.
        { new DateTime(2024, 12, 31, 23, 59, 59, 999, DateTimeKind.Local), "2024-12-31T23:59:59.00Z" },
        { new DateTime(987, 1, 2, 3, 4, 5), "987-01-02T03:04:05.00Z" },
    };

    [Theory, MemberData(nameof(RfcCases))]
    public void Rfc3339_text_of_a_date(DateTime date, string expected) =>
        Assert.Equal(expected, TimerUtility.GetRfc3339FromDate(date));

    /// <summary>
    /// Goes back to the nearest such weekday on or before the date: from Wednesday the 23rd that is
    /// 2 days for Monday, none for Wednesday and 6 for Thursday.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T15:30:00", DayOfWeek.Sunday, "2026-12-20")] // a Wednesday
    [InlineData("2026-12-23T15:30:00", DayOfWeek.Monday, "2026-12-21")]
    [InlineData("2026-12-23T15:30:00", DayOfWeek.Wednesday, "2026-12-23")]
    [InlineData("2026-12-23T15:30:00", DayOfWeek.Thursday, "2026-12-17")]
    public void Start_of_week(string date, DayOfWeek start, string expected) =>
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), DateTime.Parse(date, CultureInfo.InvariantCulture).StartOfWeek(start));

    [Theory]
    [InlineData(LocalizationManager.English, "12/23/2026")]
    [InlineData(LocalizationManager.German, "23.12.2026")]
    public void Short_date_follows_the_players_language(string language, string expected)
    {
        using var t = new TestHost(new GameHostOptions { Preferences = new Preferences(null) });
        var localization = t.Host.PersistentRoot.AddChild(new Node("localization")).AddComponent<LocalizationManager>();
        // Chosen by hand, so the result does not depend on the language of the machine.
        localization.ChangeLocale(language);
        // The argument selects the extension method; DateTime's own ToShortDateString takes none
        // and follows the current culture.
        Assert.Equal(expected, new DateTime(2026, 12, 23, 18, 0, 0, DateTimeKind.Utc).ToShortDateString(true));
    }

    [Fact]
    public void Start_of_day_drops_time_and_kind()
    {
        var day = new DateTime(2026, 12, 23, 15, 30, 1, DateTimeKind.Utc).StartOfDay();
        Assert.Equal(new DateTime(2026, 12, 23), day);
        // The UTC input loses its kind, so a caller that goes on to convert between zones has to
        // set it again.
        Assert.Equal(DateTimeKind.Unspecified, day.Kind);
    }

    [Fact]
    public void Fixed_texts_and_the_time_cheat_do_nothing()
    {
        using var t = new TestHost();
        var before = TimerUtility.CurrentTime;
        TimerUtility.AdvanceTimeCheat(3600);
        Assert.Equal(before, TimerUtility.CurrentTime);
        Assert.Equal("", TimerUtility.GetCronFromTimeSpan(TimeSpan.FromHours(1)));
        Assert.Equal(15, TimerUtility.defaultDateTimeFormats.Count);
        // Read by position, so the order of the list counts as well as its length.
        Assert.Equal("yyyy-MM-dd HH:mm.ss", TimerUtility.defaultDateTimeFormats[^1]);
    }

    /// <summary>
    /// Dividing by the scale gives back the 0.5 s of the frame. The fixed step is 0.02 s at any of
    /// these scales, so at scale 2 the division leaves 0.01. A scale as small as 0.005 yields 0 for
    /// both instead of a huge quotient.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 0.02)]
    [InlineData(2f, 0.5, 0.01)]
    [InlineData(0.005f, 0.0, 0.0)]
    public void Unscaled_frame_time_undoes_the_time_scale(float scale, double frame, double fixedStep)
    {
        using var t = new TestHost();
        Zelq.Engine.Time.timeScale = scale;
        t.Frame(0.5);
        Assert.Equal(frame, TimeUtils.UnscaledDeltaTime, 4);
        Assert.Equal(fixedStep, TimeUtils.FixedUnscaledDeltaTime, 4);
    }

    /// <summary>
    /// The bar marks the borders between chunks: five items by 2 leave a last chunk of one, and a
    /// size above the length gives a single short chunk.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 2, "1,2|3,4|5")]
    [InlineData(new[] { 1, 2, 3, 4 }, 2, "1,2|3,4")]
    [InlineData(new[] { 1, 2 }, 5, "1,2")]
    [InlineData(new int[0], 3, "")]
    public void Chunks_keep_order_and_the_rest_goes_last(int[] items, int size, string expected) =>
        Assert.Equal(expected, string.Join("|", items.ToList().ChunkBy(size).Select(c => string.Join(",", c))));

    /// <summary>
    /// The result is not enumerated here, so the exception has to come from the call itself.
    /// </summary>
    [Fact]
    public void Chunk_size_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int> { 1 }.ChunkBy(0));
}
