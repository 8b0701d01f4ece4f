namespace Zelq.Server.Care;

/// <summary>A player's limit as it stands now, with the purchases of the current day.</summary>
public sealed record SpendLimitStatus(SpendLimitState State, int UsedToday, DateTime ResetsAt)
{
    /// <summary>Tickets the player may still buy today; null without a limit.</summary>
    public int? LeftToday => State.Limit is { } limit ? Math.Max(0, limit - UsedToday) : null;
}
