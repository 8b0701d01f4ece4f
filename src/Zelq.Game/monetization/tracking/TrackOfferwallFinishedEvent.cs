using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The offerwall was closed after <c>duration</c> milliseconds (declared; no flow sends it).</summary>
public sealed class TrackOfferwallFinishedEvent : RewardedAdEvent
{
    public long duration;
}
