namespace Zelq.Server.Storage;

/// <summary>One lottery event (draw). Times are UTC.</summary>
public sealed record EventRecord
{
    public long Seq { get; init; }
    public required string Id { get; init; }
    public required string AppId { get; init; }
    public required string ConfigId { get; init; }
    public required string Type { get; init; }
    public required string Name { get; init; }
    public DateTime RegistrationStart { get; init; }
    public DateTime RegistrationEnd { get; init; }
    public DateTime EventStart { get; init; }
    public int TicketPrice { get; init; }
    public int PrizePool { get; init; }
    public int NumberPoolSize { get; init; } = 49;
    public int UserPickPoolSize { get; init; } = 6;
    public required IReadOnlyList<WinShare> WinShares { get; init; }
    public int[]? WinningNumbers { get; init; }
    public DateTime? DrawnAt { get; init; }
    public DateTime? SettledAt { get; init; }
    /// <summary>The secret drawn when the event is planned; only written with a new event, read through its draw proof.</summary>
    public byte[]? Seed { get; init; }

    public bool IsRegistrationOpen(DateTime now) => DrawnAt is null && RegistrationStart <= now && now <= RegistrationEnd && now < EventStart;
}
