/*
 * Holds one configuration's prices, pools, shares and schedule, with the schedule's shifts and
 * range both as parsed values and as the text they came from.
 */
namespace Zelq.Server.Storage;

/// <summary>An event configuration: what the scheduler turns into events.</summary>
public sealed record EventConfigRecord
{
    public required string Id { get; init; }
    public required string AppId { get; init; }
    public required string Type { get; init; }
    public required string Name { get; init; }
    public string NotifyUrl { get; init; } = "";
    public int TicketPrice { get; init; }
    public int NumberPoolSize { get; init; } = 49;
    public int UserPickPoolSize { get; init; } = 6;
    public int PrizePool { get; init; }
    public required IReadOnlyList<WinShare> WinShares { get; init; }
    /// <summary>Registration opens this long before the draw.</summary>
    public TimeSpan StartShift { get; init; }
    /// <summary>Registration closes this long before the draw.</summary>
    public TimeSpan EndShift { get; init; }
    /// <summary>
    /// Only the text forms of the shifts and range are stored: UpsertConfigAsync writes them, and
    /// reading parses StartShift, EndShift, RangeStart and RangeEnd from them again. Changing a
    /// parsed value without its text is therefore lost on saving.
    /// </summary>
    public required string StartShiftText { get; init; }
    public required string EndShiftText { get; init; }
    public required string Cron { get; init; }
    public int WriteAheadCount { get; init; } = 1;
    public DateTime RangeStart { get; init; }
    public DateTime RangeEnd { get; init; }
    public required string RangeStartText { get; init; }
    public required string RangeEndText { get; init; }
}
