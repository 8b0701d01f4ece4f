using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;
using Zelq.Game.Localization;
using Zelq.Game.Ui;

namespace Zelq.Game.Core.Timing;

/// <summary>
/// How often the draws of a type come, read from the events the book knows, and the player's words
/// for it. The backend's schedule can be daily, weekly or every few minutes; texts follow it.
/// </summary>
public static class DrawCadence
{
    /// <summary>The shortest gap between two known draws of the type, or null with fewer than two.</summary>
    public static TimeSpan? Of(LotteryManager? book, LotteryType type)
    {
        if (book == null) return null;
        var starts = book.currentEvents.Concat(book.futureEvents).Concat(book.previousEvents)
            .Where(e => e.type == type).Select(e => e.eventStartTime).Distinct().Order().ToList();
        TimeSpan? gap = null;
        for (int i = 1; i < starts.Count; i++)
        {
            var d = starts[i] - starts[i - 1];
            if (d > TimeSpan.Zero && (gap == null || d < gap)) gap = d;
        }
        return gap;
    }

    /// <summary>Whether the draws of the type come several times a day (at most twelve hours apart).</summary>
    public static bool SeveralADay(LotteryManager? book, LotteryType type) => Of(book, type) is { } gap && gap <= TimeSpan.FromHours(12);

    /// <summary>
    /// "every day at 8:00 PM", "every Sunday at 8:00 PM", "every 10 minutes" and so on; <paramref name="next"/>
    /// is the next draw (UTC) that names the time of day.
    /// </summary>
    public static string Phrase(TimeSpan? cadence, DateTime? next)
    {
        var local = next is { } n ? UiText.ToLocal(n) : (DateTime?)null;
        string time = local is { } l ? UiText.ShortTime(l) : "";
        switch (cadence)
        {
            case { } c when IsAbout(c, TimeSpan.FromDays(1)) && local != null:
                return UiText.Format("string_cadence_daily", time);
            case { } c when IsAbout(c, TimeSpan.FromDays(7)) && local != null:
                return UiText.Format("string_cadence_weekly", LocalizationManager.instance?.GetLocalizedDay((int)local.Value.DayOfWeek) ?? local.Value.DayOfWeek.ToString(), time);
            case { } c when c < TimeSpan.FromHours(1):
                int minutes = Math.Max(1, (int)Math.Round(c.TotalMinutes));
                return minutes == 1 ? UiText.Get("string_cadence_minute") : UiText.Format("string_cadence_minutes", minutes);
            case { } c when c < TimeSpan.FromDays(1):
                int hours = Math.Max(1, (int)Math.Round(c.TotalHours));
                return hours == 1 ? UiText.Get("string_cadence_hour") : UiText.Format("string_cadence_hours", hours);
            default:
                return local != null ? UiText.Format("string_cadence_next", time) : UiText.Get("string_cadence_unknown");
        }
    }

    private static bool IsAbout(TimeSpan value, TimeSpan target) => Math.Abs((value - target).TotalMinutes) < 1;
}
