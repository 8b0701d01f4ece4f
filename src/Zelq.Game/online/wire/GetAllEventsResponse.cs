namespace Zelq.Game.Online.Wire;

/// <summary>A list of events; the backend sends it as a bare array.</summary>
public sealed class GetAllEventsResponse : OnlineResultCommon
{
    public List<GetOneEventResponse> arrayContainer = new();
}
