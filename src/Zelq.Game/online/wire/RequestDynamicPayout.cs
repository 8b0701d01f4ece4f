namespace Zelq.Game.Online.Wire;

/// <summary>Asks for a payout of <see cref="amount"/> vouchers through <see cref="option"/>.</summary>
public sealed class RequestDynamicPayout : OnlineRequestCommon
{
    public PayoutId? option;
    public float amount;
}
