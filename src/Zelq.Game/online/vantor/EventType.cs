namespace Zelq.Game.Online.Vantor;

/// <summary>The category of an analytics event; sent as its name.</summary>
public enum EventType
{
    test_event = 0,
    monetization = 1,
    game_specific = 2,
    core_platform = 3,
    ftue = 4,
    game_progression = 5,
}
