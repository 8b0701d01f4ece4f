using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The developer demo's test record.</summary>
public sealed class AnalyticsDemoEvent : EventObject
{
    public string map_id = "";
    public int xp_gained;
}
