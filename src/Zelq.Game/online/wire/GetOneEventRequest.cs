namespace Zelq.Game.Online.Wire;

/// <summary>Reads one event by id.</summary>
public sealed class GetOneEventRequest : OnlineRequestCommon
{
    public string eventId = "";

    public GetOneEventRequest() { }

    public GetOneEventRequest(string eventId) => this.eventId = eventId;

    // Spaces become "+" and nothing else is escaped: the backend's event ids are plain tokens.
    public override string ToString() => "eventId=" + (eventId ?? "").Replace(" ", "+");
}
