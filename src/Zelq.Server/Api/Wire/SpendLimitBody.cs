namespace Zelq.Server.Api.Wire;

/// <summary>
/// A player's daily ticket limit as it stands: the limit in force (null: none), a waiting change
/// (pending, with its limit, null meaning none, and the time it takes effect), today's purchases and
/// what is left of the limit, and when the day's count starts again.
/// </summary>
internal sealed record SpendLimitBody(int? DailyLimit, bool Pending, int? PendingLimit, string? PendingFrom, int UsedToday, int? LeftToday, string ResetsAt);
