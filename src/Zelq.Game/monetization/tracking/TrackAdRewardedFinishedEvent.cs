using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A rewarded video paid its reward after playing for <c>duration</c> milliseconds.</summary>
public sealed class TrackAdRewardedFinishedEvent : RewardedAdEvent
{
    public long duration;
}
