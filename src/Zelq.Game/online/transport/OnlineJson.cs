using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Transport;

/// <summary>The JSON reader and writer of the backend client: public fields by their exact (case-sensitive) names.</summary>
internal static class OnlineJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>The hosted service's and the player tools' records: camelCase members, read case-insensitively.</summary>
    public static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    public static string Serialize(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Decodes a JSON object; null for empty text, non-objects and anything that does not decode.</summary>
    public static T? TryDeserializeObject<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Deserialize<T>(Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
