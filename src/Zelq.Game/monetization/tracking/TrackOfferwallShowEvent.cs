using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The offerwall was shown (declared; no flow sends it).</summary>
public sealed class TrackOfferwallShowEvent : RewardedAdEvent;
