/*
 * Maps an events row to an EventRecord and owns the text formats of win shares and number lists.
 * Dapper fills the properties from the selected Columns, and ToRecord converts ticks to UTC times,
 * 64-bit integers to int, and text to lists. The other stores call the same parse and format
 * helpers, so a format change here affects them and rows already stored.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelq.Server.Storage;

/// <summary>An events row as read, before it becomes an <see cref="EventRecord"/>.</summary>
internal sealed class EventRow
{
    /// <summary>
    /// The select list of EventStore.QueryAsync. A column missing here leaves its property at the
    /// default without an error.
    /// </summary>
    public const string Columns = "seq, id, app_id, config_id, type, name, reg_start, reg_end, event_start, ticket_price, prize_pool, number_pool, pick_pool, win_shares, winning_numbers, drawn_at, settled_at";

    /// <summary>
    /// Shared by reading and writing, so the property names in stored JSON match on the way back.
    /// </summary>
    private static readonly JsonSerializerOptions SharesJson = new(JsonSerializerDefaults.Web);

    public long Seq { get; set; }
    public string Id { get; set; } = "";
    public string AppId { get; set; } = "";
    public string ConfigId { get; set; } = "";
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";
    public long RegStart { get; set; }
    public long RegEnd { get; set; }
    public long EventStart { get; set; }
    public long TicketPrice { get; set; }
    public long PrizePool { get; set; }
    public long NumberPool { get; set; }
    public long PickPool { get; set; }
    public string WinShares { get; set; } = "[]";
    public string? WinningNumbers { get; set; }
    public long? DrawnAt { get; set; }
    public long? SettledAt { get; set; }

    public EventRecord ToRecord() => new()
    {
        Seq = Seq, Id = Id, AppId = AppId, ConfigId = ConfigId, Type = Type, Name = Name,
        RegistrationStart = StoreTime.Utc(RegStart), RegistrationEnd = StoreTime.Utc(RegEnd), EventStart = StoreTime.Utc(EventStart),
        TicketPrice = (int)TicketPrice, PrizePool = (int)PrizePool, NumberPoolSize = (int)NumberPool, UserPickPoolSize = (int)PickPool,
        WinShares = ParseShares(WinShares),
        WinningNumbers = WinningNumbers is null ? null : ParseNumbers(WinningNumbers),
        DrawnAt = StoreTime.Utc(DrawnAt), SettledAt = StoreTime.Utc(SettledAt),
    };

    /// <summary>
    /// A JSON null becomes an empty list; malformed JSON throws.
    /// </summary>
    public static IReadOnlyList<WinShare> ParseShares(string json) => JsonSerializer.Deserialize<List<WinShare>>(json, SharesJson) ?? [];

    public static string SharesText(IReadOnlyList<WinShare> shares) => JsonSerializer.Serialize(shares, SharesJson);

    /// <summary>
    /// Keeps the stored order, so "17,4,32" gives 17, 4, 32. A piece that is not an integer throws,
    /// and callers must handle null before calling.
    /// </summary>
    public static int[] ParseNumbers(string text) => text.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The invariant culture keeps the text the same on any server locale, as ParseNumbers expects.
    /// </summary>
    public static string NumbersText(IEnumerable<int> numbers) => string.Join(",", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));
}
