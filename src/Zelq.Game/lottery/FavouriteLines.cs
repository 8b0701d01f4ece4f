using System.Globalization;
using System.Text.Json;
using Zelq.Engine;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;

namespace Zelq.Game.Lottery;

/// <summary>
/// The player's favourite lines, kept in the save's profile as a JSON array. Reading is forgiving: an
/// entry that is not a whole line (wrong numbers, a missing name, a line twice, one past the limit) is
/// dropped on its own, so a damaged entry never costs the others or the save.
/// </summary>
public static class FavouriteLines
{
    public const int MaxLines = 10;
    public const int MaxNameLength = 20;

    private static PlayerProfileSave? Profile => SaveManager.instance?.saveObject?.playerProfile;

    /// <summary>The lines of the loaded save; empty when there is none.</summary>
    public static IReadOnlyList<FavouriteLine> Current => Profile is { } p ? Read(p.favourites) : [];

    public static IReadOnlyList<FavouriteLine> Read(JsonElement? stored)
    {
        var lines = new List<FavouriteLine>();
        if (stored is not { ValueKind: JsonValueKind.Array } array) return lines;
        foreach (var entry in array.EnumerateArray())
        {
            if (lines.Count == MaxLines) break;
            if (Parse(entry) is { } line && !lines.Any(l => SameLine(l.Numbers, line.Numbers))) lines.Add(line);
        }
        return lines;
    }

    private static FavouriteLine? Parse(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (!entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return null;
        if (!entry.TryGetProperty("numbers", out var numbers) || numbers.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>();
        foreach (var n in numbers.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var value)) return null;
            list.Add(value);
        }
        var text = CleanName(name.GetString());
        return IsLine(list) && text.Length > 0 ? new FavouriteLine(text, list.ToArray()) : null;
    }

    public static JsonElement Write(IEnumerable<FavouriteLine> lines) =>
        JsonSerializer.SerializeToElement(lines.Select(l => new Dictionary<string, object> { ["name"] = l.Name, ["numbers"] = l.Numbers }).ToList());

    public static bool IsLine(IReadOnlyCollection<int> numbers) =>
        numbers.Count == PickupNumbersPopup.maxTicketNrs && numbers.All(n => n >= 1 && n <= PickupNumbersPopup.highestNr) && numbers.Distinct().Count() == numbers.Count;

    public static bool SameLine(IEnumerable<int> a, IEnumerable<int> b) => a.Order().SequenceEqual(b.Order());

    /// <summary>Trimmed, without control characters, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? name)
    {
        var text = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length > MaxNameLength ? text[..MaxNameLength].TrimEnd() : text;
    }

    /// <summary>"Favourite n" with the smallest n no line is named yet.</summary>
    public static string DefaultName(IReadOnlyList<FavouriteLine> lines, Func<int, string> nameOf)
    {
        for (int n = 1; ; n++)
        {
            var name = nameOf(n);
            if (!lines.Any(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase))) return name;
        }
    }

    /// <summary>Adds a line to <paramref name="lines"/>; an empty name becomes the next default name.</summary>
    public static FavouriteSaveOutcome Add(List<FavouriteLine> lines, IReadOnlyCollection<int> numbers, string? name, Func<int, string> defaultNameOf)
    {
        if (!IsLine(numbers)) return FavouriteSaveOutcome.NotALine;
        if (lines.Any(l => SameLine(l.Numbers, numbers))) return FavouriteSaveOutcome.Duplicate;
        if (lines.Count >= MaxLines) return FavouriteSaveOutcome.Full;
        var text = CleanName(name);
        lines.Add(new FavouriteLine(text.Length > 0 ? text : DefaultName(lines, defaultNameOf), numbers.ToArray()));
        return FavouriteSaveOutcome.Saved;
    }

    /// <summary>Saves a line into the loaded save and asks for the file to be written.</summary>
    public static FavouriteSaveOutcome Save(IReadOnlyCollection<int> numbers, string? name)
    {
        if (Profile is not { } profile) return FavouriteSaveOutcome.Full;
        var lines = Read(profile.favourites).ToList();
        var outcome = Add(lines, numbers, name, DefaultNameOf);
        if (outcome == FavouriteSaveOutcome.Saved) Store(profile, lines);
        return outcome;
    }

    public static void Remove(int index)
    {
        if (Profile is not { } profile) return;
        var lines = Read(profile.favourites).ToList();
        if (index < 0 || index >= lines.Count) return;
        lines.RemoveAt(index);
        Store(profile, lines);
    }

    private static void Store(PlayerProfileSave profile, List<FavouriteLine> lines)
    {
        profile.favourites = Write(lines);
        SaveManager.instance?.RequestSave();
        Changed.NotifyAction();
    }

    private sealed class Callbacks
    {
        public readonly EmptyVoidDelegate changed = new();
    }

    /// <summary>Raised after the saved lines changed.</summary>
    public static EmptyVoidDelegate Changed => HostLocal<Callbacks>.Value.changed;

    public static string DefaultNameOf(int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        var name = CleanName(Ui.UiText.Format("string_favourite_default_name", number));
        return name.Length > 0 ? name : "Favourite " + number;
    }
}
