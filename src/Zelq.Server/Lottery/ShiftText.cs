/*
 * Converts registration shifts between text and TimeSpan, answering null for text that is
 * malformed or stands for too long a shift.
 */
using System.Globalization;

namespace Zelq.Server.Lottery;

/// <summary>Registration shifts as configured: whole minutes followed by "m", such as "4m".</summary>
public static class ShiftText
{
    /// <summary>Longest shift accepted: a year.</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromDays(366);

    public static TimeSpan? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length < 2 || text[^1] != 'm') return null;
        var digits = text.AsSpan(0, text.Length - 1);
        foreach (var ch in digits)
            if (ch is < '0' or > '9') return null;
        // Only overflow can still fail here, as signs, spaces and other characters were refused
        // above.
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)) return null;
        var shift = TimeSpan.FromMinutes(minutes);
        // 366 days are 527040 minutes, so "527040m" passes and "527041m" gives null.
        return shift > Longest ? null : shift;
    }

    /// <summary>
    /// Seconds are cut off: 90 seconds become "1m".
    /// </summary>
    public static string Format(TimeSpan shift) => ((long)shift.TotalMinutes).ToString(CultureInfo.InvariantCulture) + "m";
}
