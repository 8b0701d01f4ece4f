namespace Zelq.Game.Online.Wire;

/// <summary>A money amount of a payout option.</summary>
public sealed class PayoutValue
{
    public float amount;
    public string? currency;
}
