using System.Text.Json.Nodes;

namespace Zelq.Game.Tests.Online.Analytics;

/// <summary>Analytics events read back from request bodies, as the endpoint receives them.</summary>
public static class SentEvents
{
    public const string PathStart = "/live/applications/";

    public sealed record Event(JsonObject Json)
    {
        public string Id => (string)Json["event_id"]!;
        public string Name => (string)Json["event_name"]!;
        public string Type => (string)Json["event_type"]!;
        public JsonObject Data => Json["event_data"]!.AsObject();

        /// <summary>The data record's own fields, in the order they were written, without the player and session stamps.</summary>
        public string Fields
        {
            get
            {
                var copy = Data.DeepClone().AsObject();
                copy.Remove("user_id");
                copy.Remove("session_id");
                return copy.ToJsonString();
            }
        }

        /// <summary>Name, category and fields in one line, for comparing whole lists.</summary>
        public override string ToString() => $"{Name} {Type} {Fields}";
    }

    public static bool IsAnalytics(Uri uri) => uri.AbsolutePath.StartsWith(PathStart, StringComparison.Ordinal);

    /// <summary>The events of one request body, in the order sent.</summary>
    public static List<Event> Parse(string body) =>
        JsonNode.Parse(body)!["events"]!.AsArray().Select(e => new Event(e!.AsObject())).ToList();

    /// <summary>The events of every analytics request the handler saw, in the order sent.</summary>
    public static List<Event> From(ScriptedHandler handler) =>
        handler.Requests.Where(r => IsAnalytics(r.Uri)).SelectMany(r => Parse(r.Body)).ToList();
}
