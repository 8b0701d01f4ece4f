namespace Zelq.Server.Storage;

/// <summary>Times are stored as UTC ticks: exact, ordered and the same on every database.</summary>
internal static class StoreTime
{
    public static long Ticks(DateTime time) => time.ToUniversalTime().Ticks;

    public static DateTime Utc(long ticks) => new(ticks, DateTimeKind.Utc);

    public static DateTime? Utc(long? ticks) => ticks is { } t ? Utc(t) : null;
}
