using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A claimed quest reward (declared; no flow sends it).</summary>
public sealed class TrackQuestClaimEvent : EventObject
{
    public int item_id;
    public string item_type = "";
    public string item_name = "";
}
