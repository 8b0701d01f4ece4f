using System.Globalization;
using Zelq.Game.Localization;

namespace Zelq.Game.Core.Timing;

public static class DateTimeExtensions
{
    /// <summary>Midnight of the same date, without a time-zone kind.</summary>
    public static DateTime StartOfDay(this DateTime dt) => new(dt.Year, dt.Month, dt.Day, 0, 0, 0, DateTimeKind.Unspecified);

    public static DateTime StartOfWeek(this DateTime dt, DayOfWeek startOfWeek)
    {
        int diff = ((int)dt.DayOfWeek - (int)startOfWeek + 7) % 7;
        return dt.Date.AddDays(-diff);
    }

    /// <summary>The short date in the player's language (the second argument is not used).</summary>
    public static string ToShortDateString(this DateTime dt, bool yes) =>
        dt.ToString("d", LocalizationManager.instance?.currentCulture ?? CultureInfo.CurrentCulture);

    /// <summary>Compares whole seconds, so two moments within the same second are neither before nor after.</summary>
    public static bool IsBefore(this DateTime dt, DateTime target) =>
        TimerUtility.ConvertToTimestamp(dt) < TimerUtility.ConvertToTimestamp(target);

    public static bool IsAfter(this DateTime dt, DateTime target) =>
        TimerUtility.ConvertToTimestamp(target) < TimerUtility.ConvertToTimestamp(dt);
}
