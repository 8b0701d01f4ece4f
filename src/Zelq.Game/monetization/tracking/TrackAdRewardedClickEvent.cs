using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The player asked for a rewarded video.</summary>
public sealed class TrackAdRewardedClickEvent : RewardedAdEvent;
