using System.Globalization;
using System.Text;
using Zelq.Engine;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Core.Model;

/// <summary>
/// One scheduled draw as the client uses it. Its times are the backend's, shifted: registration
/// opens 5 s late and closes 5 s early, and the draw time is padded by 3 minutes for the draw show.
/// </summary>
public sealed class LotteryEvent
{
    public const string DailyTypeKey = "zelqDailyLottery";
    public const string WeeklyTypeKey = "zelqWeeklyLottery";

    private static readonly TimeSpan registrationShift = TimeSpan.FromSeconds(5);
    private static readonly int[] tierHits = [6, 5, 4, 3];

    public static readonly TimeSpan padding = TimeSpan.FromMinutes(3);

    public string? id;
    public LotteryType type;
    /// <summary>Draw time: the backend's event start plus <see cref="padding"/>.</summary>
    public DateTime eventStartTime;
    public DateTime registrationStartTime;
    public DateTime registrationEndTime;
    /// <summary>Price of one ticket in coins.</summary>
    public int ticketPrice;
    /// <summary>Prize pool in vouchers.</summary>
    public int prizePool;
    /// <summary>The draw's numbers; none, or fewer than six, before the draw.</summary>
    public int[]? winningNumbers;
    /// <summary>Share of the prize pool per number of hits (6, 5, 4, 3).</summary>
    public Dictionary<int, float> prizes = new();

    /// <summary>An event with the prize shares the lottery manager has now.</summary>
    public LotteryEvent() : this(LotteryManager.instance?.winnersSharesConfig ?? []) { }

    /// <summary>An event with the given shares for 6, 5, 4 and 3 hits, in that order.</summary>
    public LotteryEvent(IReadOnlyList<float> winnersShares)
    {
        int count = Math.Min(winnersShares.Count, tierHits.Length);
        for (int i = 0; i < count; i++)
            prizes[tierHits[i]] = winnersShares[i];
        if (count < tierHits.Length)
            Log.Warning($"Only {count} prize shares are configured; the tiers of {string.Join(", ", tierHits.Skip(count))} hits have no share.");
    }

    /// <summary>Whether the backend type key names a daily, a weekly or an unknown lottery (exact, case-sensitive).</summary>
    public static LotteryType TypeFromKey(string? key) => key switch
    {
        DailyTypeKey => LotteryType.Daily,
        WeeklyTypeKey => LotteryType.Weekly,
        _ => LotteryType.Unknown,
    };

    /// <summary>
    /// Builds an event from the backend's record. A time text that cannot be read fails the whole
    /// conversion with a <see cref="FormatException"/>.
    /// </summary>
    public static LotteryEvent FromData(LotteryEventData data, IReadOnlyList<float> winnersShares)
    {
        ArgumentNullException.ThrowIfNull(data);
        var e = new LotteryEvent(winnersShares)
        {
            id = data.id,
        };
        e.registrationStartTime = ParseTime(data.registrationStartTime, nameof(data.registrationStartTime)) + registrationShift;
        e.registrationEndTime = ParseTime(data.registrationEndTime, nameof(data.registrationEndTime)) - registrationShift;
        e.eventStartTime = ParseTime(data.eventStartTime, nameof(data.eventStartTime)) + padding;
        e.type = TypeFromKey(data.type);

        var extra = data.extra;
        if (extra == null) return e;
        e.prizePool = extra.prizePool > 0 ? extra.prizePool : extra.PrizePool;
        e.winningNumbers = extra.winningNumbers ?? extra.WinningNumbers;
        e.ticketPrice = extra.ticketPrice > 0 ? extra.ticketPrice : extra.TicketPrice;
        return e;
    }

    /// <summary>
    /// Reads a time leniently: a zone designator or offset is honoured, a text without one is the
    /// device's local time. The result is UTC.
    /// </summary>
    public static DateTime ParseTime(string? text, string what = "time")
    {
        if (string.IsNullOrWhiteSpace(text) ||
            !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AdjustToUniversal, out var parsed))
            throw new FormatException($"The event's {what} \"{text}\" is not a date and time.");
        if (parsed.Kind == DateTimeKind.Utc) return parsed;
        var localZone = GameHost.Current?.Clock.LocalTimeZone ?? TimeZoneInfo.Local;
        try
        {
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified), localZone);
        }
        catch (ArgumentException)
        {
            // A local time that the zone skips (the hour lost to daylight saving) has no UTC moment.
            throw new FormatException($"The event's {what} \"{text}\" does not exist in the local time zone.");
        }
    }

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("Event type = ").Append(type).Append(", price = ").Append(ticketPrice.ToString(inv))
            .Append('\n').Append("Id = ").Append(id);
        if (prizePool > 0) text.Append(", Prize pool: ").Append(prizePool.ToString(inv));
        text.Append("\nRegistration from ").Append(registrationStartTime.ToString("G", inv))
            .Append(" to ").Append(registrationEndTime.ToString("G", inv));
        if (winningNumbers is { Length: > 0 })
        {
            text.Append("\nWinning numbers:");
            foreach (int n in winningNumbers)
                text.Append(' ').Append(n.ToString(inv));
        }
        text.Append('\n');
        return text.ToString();
    }
}
