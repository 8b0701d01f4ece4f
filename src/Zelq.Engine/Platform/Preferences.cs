/*
 * Keeps string, int and float settings as members of one JSON object, read from disk in the
 * constructor and written back by Save. Getters return the caller's default when a key is missing
 * or its value has an unsuitable type. The setters go through Set, which marks the object dirty,
 * and Save writes nothing without that mark. One lock guards the object and the mark, while the
 * file is written outside it.
 */
using Microsoft.Extensions.Logging;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelq.Engine.Platform;

/// <summary>
/// Key-value preferences kept in a JSON file. Changes stay in memory until <see cref="Save"/> (the
/// host also saves when the application pauses or quits). A damaged file counts as empty.
/// </summary>
public sealed class Preferences
{
    private static ILogger Logger => Log.For<Preferences>();

    private readonly string? filePath;
    private readonly object gate = new();
    private JsonObject values = new();
    /// <summary>
    /// True while memory holds changes not yet written; guarded by gate together with values.
    /// </summary>
    private bool dirty;

    /// <summary>Preferences in <paramref name="filePath"/>, or in memory only when it is null.</summary>
    public Preferences(string? filePath)
    {
        this.filePath = filePath;
        Load();
    }

    public string? FilePath => filePath;

    private void Load()
    {
        if (filePath == null || !File.Exists(filePath)) return;
        try
        {
            // Valid JSON whose root is not an object, such as an array, also counts as empty.
            // Loading leaves dirty false, so a damaged file stays on disk until a later change is
            // saved.
            values = JsonNode.Parse(File.ReadAllText(filePath)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Preferences file '{FilePath}' could not be read ({Reason}); starting empty.", filePath, e.Message);
            values = new JsonObject();
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // Removing a missing key causes no write, and the |= keeps an earlier pending change
        // marked.
        lock (gate) dirty |= values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values = new JsonObject();
            dirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (values[key] is not JsonValue v) return defaultValue;
            if (v.TryGetValue<int>(out var i)) return i;
            // A stored 3000000000 fits a long but not an int, so it yields the default instead of
            // wrapping.
            if (v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (values[key] is not JsonValue v) return defaultValue;
            if (v.TryGetValue<double>(out var d)) return (float)d;
            // A number held as text, such as "1.5", is accepted too, with a point as decimal
            // separator whatever the system's culture.
            if (v.TryGetValue<string>(out var s) &&
                float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
            return defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// Stored as a double because GetFloat asks the node for a double.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    private void Set(string key, JsonNode node)
    {
        lock (gate)
        {
            values[key] = node;
            dirty = true;
        }
    }

    /// <summary>Writes the preferences if they changed; the file is replaced whole, never half-written.</summary>
    public void Save()
    {
        if (filePath == null) return;
        string text;
        lock (gate)
        {
            if (!dirty) return;
            text = values.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            // Cleared together with taking the snapshot, so a change made during the file write
            // sets it again and the next Save picks it up.
            dirty = false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            var temp = filePath + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The snapshot did not reach the disk, so a later Save must try again.
            lock (gate) dirty = true;
            Logger.LogError("Preferences could not be saved to '{FilePath}': {Reason}", filePath, e.Message);
        }
    }
}
