using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Zelq.Game.Online.Wire;

namespace Zelq.Game.Economy;

/// <summary>
/// The player's local state, written to the save file as compact JSON with the members "ps", "cachedV",
/// "daily", "weekly" and "countryIso" in that order. The game backend's profile download has the same body.
/// </summary>
public sealed class SaveObject : OnlineResultCommon
{
    public PlayerProfileSave ps;
    /// <summary>The wallet voucher count the player has already been shown.</summary>
    public int cachedV;
    /// <summary>Id of the daily event the player last bought a ticket for.</summary>
    public string? daily;
    public string? weekly;
    public string? countryIso;

    private bool isPaypalAuth;

    public SaveObject()
    {
        ps = new PlayerProfileSave();
        daily = "";
        weekly = "";
        countryIso = "";
    }

    [JsonIgnore]
    public PlayerProfileSave playerProfile { get => ps; set => ps = value; }

    /// <summary>True once the PayPal login has succeeded in this run; never written to the file.</summary>
    [JsonIgnore]
    public bool IsPaypalAuth { get => isPaypalAuth; set => isPaypalAuth = value; }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        // Keep letters readable in the file; only characters that need it are escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Converters = { new NullAsEmptyStringConverter() },
    };

    /// <summary>The record as compact JSON, after copying the live sound switch into the stored one.</summary>
    public string ToJson()
    {
        ps.OnBeforeSerialize();
        return JsonSerializer.Serialize(this, JsonOptions);
    }

    /// <summary>
    /// Reads a record from JSON: members present in the text replace the defaults, unknown members are
    /// ignored. Null when the text is not a save record (not an object, wrong member types, no profile).
    /// </summary>
    public static SaveObject? FromJson(string json)
    {
        SaveObject? record;
        try
        {
            record = JsonSerializer.Deserialize<SaveObject>(json, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
        if (record?.ps is null) return null;
        record.ps.OnAfterDeserialize();
        return record;
    }

    /// <summary>A fresh default record, as a first start has it.</summary>
    public static SaveObject CreateDefault()
    {
        var record = new SaveObject();
        record.ps.OnAfterDeserialize();
        return record;
    }

    private sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
