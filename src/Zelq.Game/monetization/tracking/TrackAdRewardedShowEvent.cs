using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The rewarded video request was accepted.</summary>
public sealed class TrackAdRewardedShowEvent : RewardedAdEvent;
