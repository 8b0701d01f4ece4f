namespace Zelq.Server.Storage;

/// <summary>One of a player's tickets in a settled draw.</summary>
public sealed record PlayerResult(long TicketId, string EventId, string Type, DateTime EventStart, DateTime SettledAt, int[] Numbers, int[] WinningNumbers, long Win);
