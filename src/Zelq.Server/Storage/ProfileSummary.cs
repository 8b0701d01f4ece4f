namespace Zelq.Server.Storage;

/// <summary>What the server knows of a player's profile.</summary>
public sealed record ProfileSummary(int TicketsBought, string LastDailyEventId, string LastWeeklyEventId);
