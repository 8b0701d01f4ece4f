using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Vantor;

/// <summary>
/// Base of every analytics event's data record. The client stamps the player and the session when the
/// event is queued; each kind of event adds its own fields, written after these two.
/// </summary>
public class EventObject
{
    [JsonPropertyOrder(-1)] public string? user_id;
    [JsonPropertyOrder(-1)] public string? session_id;
}
