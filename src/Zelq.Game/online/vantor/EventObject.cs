namespace Zelq.Game.Online.Vantor;

/// <summary>
/// Base of every analytics event's data record. The client stamps the player and the session when the
/// event is queued; each kind of event adds its own fields, written after these two.
/// </summary>
public class EventObject
{
    public string? user_id;
    public string? session_id;
}
