using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A payout request: the vouchers asked for and the money amount they make.</summary>
public sealed class PayoutEvent : EventObject
{
    public int cost;
    public string value = "";
}
