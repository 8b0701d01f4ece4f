using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The state of the player's payouts at one moment.</summary>
public sealed class PayoutSnapshopEvent : EventObject
{
    public List<PayoutStatus> payout_status_list = new();

    public sealed class PayoutStatus
    {
        public int value;
        public int cost;
        public string? status;
        public string? item_id;
    }
}
