using System.Globalization;
using System.Text;
using Zelq.Engine;

namespace Zelq.Game.Core.Timing;

/// <summary>
/// The server-corrected clock and its texts. "Now" is the host's device clock (its injected
/// TimeProvider) moved by the offset to the last server time read; the offset is kept per host.
/// </summary>
public static class TimerUtility
{
    private sealed class State
    {
        public DateTime? lastServerTime;
        public TimeSpan serverTimeUtcOffset = TimeSpan.Zero;
    }

    public static readonly DateTime unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly IReadOnlyList<string> defaultDateTimeFormats =
    [
        "yyyy-MM-ddTHH:mm:ss.FFFFFFZ", "yyyy-MM-ddTHH:mm:ss.FFFFZ", "yyyy-MM-ddTHH:mm:ss.FFFZ",
        "yyyy-MM-ddTHH:mm:ss.FFZ", "yyyy-MM-ddTHH:mm:ssZ", "yyyy-MM-dd HH:mm:ssZ",
        "yyyy-MM-dd HH:mm:ss.FFFFFF", "yyyy-MM-dd HH:mm:ss.FFFF", "yyyy-MM-dd HH:mm:ss.FFF",
        "yyyy-MM-dd HH:mm:ss.FF", "yyyy-MM-dd HH:mm:ss",
        "yyyy-MM-dd HH:mm.ss.FFFF", "yyyy-MM-dd HH:mm.ss.FFF", "yyyy-MM-dd HH:mm.ss.FF", "yyyy-MM-dd HH:mm.ss",
    ];

    private static State state => HostLocal<State>.Value;

    private static TimeProvider DeviceClock => GameHost.Current?.Clock ?? TimeProvider.System;

    /// <summary>The device's UTC clock, uncorrected.</summary>
    public static DateTime DeviceUtcNow => DeviceClock.GetUtcNow().UtcDateTime;

    public static DateTime? lastServerTime => state.lastServerTime;

    public static TimeSpan serverTimeUtcOffset => state.serverTimeUtcOffset;

    /// <summary>The best known server clock, in UTC.</summary>
    public static DateTime CurrentTime => DateTime.SpecifyKind(DeviceUtcNow - state.serverTimeUtcOffset, DateTimeKind.Utc);

    public static long CurrentTs => ConvertToTimestamp(CurrentTime);

    public static DateTime BeginningOfDay => CurrentTime.StartOfDay();

    public static void SetServerDateTime(DateTime serverTime)
    {
        var s = state;
        s.lastServerTime = serverTime;
        s.serverTimeUtcOffset = DeviceUtcNow - serverTime;
    }

    /// <summary>Whole seconds since the Unix epoch, truncated toward zero.</summary>
    public static long ConvertToTimestamp(DateTime value) => (value - unixEpoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Whole seconds of the span, truncated toward zero.</summary>
    public static long ConvertToTimestamp(TimeSpan i_timeSpan) => i_timeSpan.Ticks / TimeSpan.TicksPerSecond;

    public static DateTime ConvertToDateTime(long unixTime) => unixEpoch.AddSeconds(unixTime);

    /// <summary>The span's seconds, raised to the next whole second when there is a fraction.</summary>
    public static long GetRoundedTotalSeconds(TimeSpan i_timeSpan)
    {
        long whole = Math.DivRem(i_timeSpan.Ticks, TimeSpan.TicksPerSecond, out long rest);
        return rest > 0 ? whole + 1 : whole;
    }

    public static string GetTimestampWithDecimals(DateTime dateTime) =>
        ((dateTime - unixEpoch).Ticks / (double)TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);

    public static string FormatSeconds(double i_seconds, bool i_formatWithDays) =>
        FormatSeconds((long)Math.Truncate(i_seconds), i_formatWithDays);

    /// <summary>A short duration text of the two leading units: "59s", "1m 1s", "1h 1m", "1d 1h".</summary>
    public static string FormatSeconds(long i_seconds, bool i_formatWithDays)
    {
        long s = i_seconds, d = 0, h = 0, m = 0;
        if (i_formatWithDays && s >= 86400) { d = s / 86400; s %= 86400; }
        if (s >= 3600) { h = s / 3600; s %= 3600; }
        if (s >= 60) { m = s / 60; s %= 60; }

        long lead, trail;
        string leadUnit, trailUnit;
        if (i_formatWithDays && d > 0) (lead, leadUnit, trail, trailUnit) = (d, "d", h, "h");
        else if (h > 0) (lead, leadUnit, trail, trailUnit) = (h, "h", m, "m");
        else if (m > 0) (lead, leadUnit, trail, trailUnit) = (m, "m", s, "s");
        else return s < 0 ? "" : s.ToString(CultureInfo.InvariantCulture) + "s";

        var text = new StringBuilder();
        text.Append(lead.ToString(CultureInfo.InvariantCulture)).Append(leadUnit);
        if (trail > 0) text.Append(' ').Append(trail.ToString(CultureInfo.InvariantCulture)).Append(trailUnit);
        return text.ToString();
    }

    /// <summary>The date's fields as they stand (no conversion to UTC), written as an RFC 3339 UTC text.</summary>
    public static string GetRfc3339FromDate(DateTime dateTime)
    {
        var inv = CultureInfo.InvariantCulture;
        return dateTime.Year.ToString(inv) + "-" + dateTime.Month.ToString("00", inv) + "-" + dateTime.Day.ToString("00", inv)
            + "T" + dateTime.Hour.ToString("00", inv) + ":" + dateTime.Minute.ToString("00", inv) + ":"
            + dateTime.Second.ToString("00", inv) + ".00Z";
    }

    public static string GetCronFromTimeSpan(TimeSpan timeSpan) => "";

    /// <summary>Kept for the developer tools; the clock follows the server only.</summary>
    public static void AdvanceTimeCheat(long seconds) { }
}
