using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Vantor;

/// <summary>One analytics event as it is sent: the stamped envelope around the event's data record.</summary>
public sealed class EventContainer
{
    public string event_version = Api.libVersion;
    public string event_id = "";
    public string event_type = "";
    public string event_name = "";
    public long event_timestamp;
    public string? app_version;

    /// <summary>Written by <see cref="ToJson"/> with the record's own type, so that its fields are all kept.</summary>
    [JsonIgnore] public EventObject? event_data;

    /// <summary>The envelope's JSON with the data record's JSON as its last member.</summary>
    public string ToJson()
    {
        string plain = EventJson.Serialize(this);
        if (event_data is null) return plain;
        return plain[..^1] + ",\"event_data\":" + EventJson.Serialize(event_data) + "}";
    }
}
