namespace Zelq.Server.Care;

/// <summary>
/// The rules of the daily ticket limit. A day is a UTC calendar day: the count starts again at 00:00 UTC.
/// A stricter limit holds at once; a looser one (higher, or none) only after a cooling-off day, so a
/// player cannot lift a limit in the heat of the moment.
/// </summary>
public static class SpendLimitRules
{
    public const int MaxLimit = 1000;
    public static readonly TimeSpan CoolingOff = TimeSpan.FromHours(24);

    public static DateTime DayStart(DateTime now) => DateTime.SpecifyKind(now.ToUniversalTime().Date, DateTimeKind.Utc);

    public static DateTime NextReset(DateTime now) => DayStart(now).AddDays(1);

    /// <summary>The state as it stands at <paramref name="now"/>: a pending change whose time came is in force.</summary>
    public static SpendLimitState At(SpendLimitState state, DateTime now) =>
        state.PendingFrom is { } from && from <= now ? new SpendLimitState(state.PendingLimit, null, null) : state;

    /// <summary>The state after the player asks for <paramref name="requested"/> (null: no limit).</summary>
    public static SpendLimitState Change(SpendLimitState state, int? requested, DateTime now)
    {
        var current = At(state, now);
        if (requested == current.Limit) return current with { PendingLimit = null, PendingFrom = null };
        bool stricter = requested is { } r && (current.Limit is not { } c || r < c);
        return stricter
            ? new SpendLimitState(requested, null, null)
            : current with { PendingLimit = requested, PendingFrom = now + CoolingOff };
    }

    public static bool IsValid(int? limit) => limit is null or (>= 1 and <= MaxLimit);

    public static string ReachedMessage(int limit, DateTime now) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"You have reached your daily limit of {limit} tickets. It resets at {NextReset(now):HH:mm}.");
}
