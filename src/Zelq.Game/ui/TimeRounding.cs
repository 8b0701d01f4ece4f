namespace Zelq.Game.Ui;

public static class TimeRounding
{
    /// <summary>
    /// <paramref name="time"/> rounded to the nearest multiple of <paramref name="step"/> counted from the
    /// start of the calendar; exactly halfway rounds down. The result is marked as UTC.
    /// </summary>
    public static DateTime RoundToNearest(DateTime time, TimeSpan step)
    {
        long d = step.Ticks;
        if (d <= 0) throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        long t = time.Ticks;
        long up = (t + d - 1) / d * d;
        if (up > DateTime.MaxValue.Ticks) up -= d;
        long down = up - d;
        long result = up - t < t - down ? up : down;
        return new DateTime(Math.Max(0, result), DateTimeKind.Utc);
    }

    /// <summary>Rounds a draw time to ten minutes, as the screens announce it.</summary>
    public static DateTime RoundToTenMinutes(DateTime time) => RoundToNearest(time, TimeSpan.FromMinutes(10));
}
