using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The player asked for the offerwall (declared; no flow sends it).</summary>
public sealed class TrackOfferwallClickEvent : RewardedAdEvent;
