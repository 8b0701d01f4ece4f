using Zelq.Game.Core;
using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>
/// A developer screen's load source for the analytics client: a test event every third frame. Never part
/// of normal play.
/// </summary>
public sealed class AnalyticsDemo : PersistentSingleton<AnalyticsDemo>
{
    public const string EventName = "test_event";

    private int frame;

    protected override void Update()
    {
        if (++frame % 3 != 0) return;
        TrackingManager.instance?.analyticsApi.AddEvent(EventName, EventType.test_event,
            new AnalyticsDemoEvent { map_id = "Level_1", xp_gained = Random.Shared.Next(1, 10) });
    }
}
