using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A rewarded video of a game placement.</summary>
public class RewardedAdEvent : EventObject
{
    /// <summary>The ad mediation service's short code (a setting).</summary>
    public string ad_sdk_name = "";
    public string ad_network = "";
    public string ad_placement = "";
}
