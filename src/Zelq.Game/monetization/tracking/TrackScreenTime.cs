using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>Minutes spent on a screen (declared; no flow sends it).</summary>
public sealed class TrackScreenTime : EventObject
{
    public int minutes;
}
