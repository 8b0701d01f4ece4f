using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A rewarded video was stopped after <c>duration</c> milliseconds without a reward.</summary>
public sealed class TrackAdRewardedCancelEvent : RewardedAdEvent
{
    public long duration;
}
