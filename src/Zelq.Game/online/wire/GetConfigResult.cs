namespace Zelq.Game.Online.Wire;

/// <summary>The configurations of an application; the backend sends them as a bare array.</summary>
public sealed class GetConfigResult : OnlineResultCommon
{
    public List<EventConfig> arrayContainer = new();
}
