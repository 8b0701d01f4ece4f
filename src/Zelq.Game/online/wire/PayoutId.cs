namespace Zelq.Game.Online.Wire;

/// <summary>Identifies a payout option; <see cref="type"/> names the payout kind.</summary>
public sealed class PayoutId
{
    public string? type;
    public int id;
}
