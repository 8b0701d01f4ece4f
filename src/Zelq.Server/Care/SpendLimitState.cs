namespace Zelq.Server.Care;

/// <summary>
/// A player's daily ticket limit. <see cref="Limit"/> is in force (null: no limit); a raise or a switch-off
/// waits in <see cref="PendingLimit"/> (null: off) until <see cref="PendingFrom"/>.
/// </summary>
public sealed record SpendLimitState(int? Limit, int? PendingLimit, DateTime? PendingFrom)
{
    public static readonly SpendLimitState None = new(null, null, null);

    public bool HasPending => PendingFrom is not null;
}
