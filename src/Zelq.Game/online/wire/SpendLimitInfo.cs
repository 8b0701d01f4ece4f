namespace Zelq.Game.Online.Wire;

/// <summary>
/// The player's daily ticket limit as the server keeps it: the limit in force (null: none), a waiting
/// raise or switch-off with the time it takes effect, today's purchases and what is left, and when the
/// day's count starts again. Also the save's copy of it, for showing while offline.
/// </summary>
public sealed class SpendLimitInfo
{
    public int? dailyLimit;
    public bool pending;
    public int? pendingLimit;
    public DateTime? pendingFrom;
    public int usedToday;
    public int? leftToday;
    public DateTime resetsAt;

    /// <summary>The limit in force at <paramref name="now"/>: a waiting change whose time has come holds.</summary>
    public int? LimitAt(DateTime now) => pending && pendingFrom is { } from && from <= now ? pendingLimit : dailyLimit;

    /// <summary>What is left at <paramref name="now"/>: the count starts again once the reset has passed.</summary>
    public int? LeftAt(DateTime now)
    {
        if (LimitAt(now) is not { } l) return null;
        return now >= resetsAt ? l : Math.Max(0, l - usedToday);
    }
}
