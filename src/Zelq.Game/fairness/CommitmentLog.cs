using System.Text.Json;
using Zelq.Game.Economy;

namespace Zelq.Game.Fairness;

/// <summary>
/// Every draw commitment this game has loaded, with the time it first saw it, kept in the save's
/// profile: the proof that a commitment was known before sales opened. Bounded; the oldest go first.
/// A damaged entry is dropped on its own.
/// </summary>
public static class CommitmentLog
{
    public const int MaxEntries = 500;

    private static PlayerProfileSave? Profile => SaveManager.instance?.saveObject?.playerProfile;

    public static KnownCommitment? Find(string eventId) =>
        Profile is { } p ? Read(p.commitments).FirstOrDefault(c => string.Equals(c.EventId, eventId, StringComparison.Ordinal)) : null;

    /// <summary>Whether the log already holds <paramref name="eventId"/>.</summary>
    public static bool Knows(string eventId) => Find(eventId) is not null;

    /// <summary>Records the commitment unless the event is known already (the first sighting stands); true when it was added.</summary>
    public static bool Record(string eventId, string commitment, DateTimeOffset now)
    {
        if (Profile is not { } profile) return false;
        var (entries, added) = Add(Read(profile.commitments), new KnownCommitment(eventId, commitment.ToLowerInvariant(), now));
        if (!added) return false;
        profile.commitments = Write(entries);
        SaveManager.instance!.RequestSave();
        return true;
    }

    public static (List<KnownCommitment> Entries, bool Added) Add(IReadOnlyList<KnownCommitment> entries, KnownCommitment entry)
    {
        if (entries.Any(e => string.Equals(e.EventId, entry.EventId, StringComparison.Ordinal))) return (entries.ToList(), false);
        var list = entries.Append(entry).OrderBy(e => e.FirstSeen).ToList();
        if (list.Count > MaxEntries) list.RemoveRange(0, list.Count - MaxEntries);
        return (list, true);
    }

    public static List<KnownCommitment> Read(JsonElement? stored)
    {
        var list = new List<KnownCommitment>();
        if (stored is not { ValueKind: JsonValueKind.Array } array) return list;
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("eventId", out var id) || id.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("commitment", out var c) || c.ValueKind != JsonValueKind.String || c.GetString()!.Length != 64
                || !entry.TryGetProperty("firstSeen", out var seen) || !seen.TryGetInt64(out var unixMs))
                continue;
            if (list.Any(e => e.EventId == id.GetString())) continue;
            list.Add(new KnownCommitment(id.GetString()!, c.GetString()!, DateTimeOffset.FromUnixTimeMilliseconds(unixMs)));
        }
        return list.OrderBy(e => e.FirstSeen).TakeLast(MaxEntries).ToList();
    }

    public static JsonElement Write(IEnumerable<KnownCommitment> entries) =>
        JsonSerializer.SerializeToElement(entries.Select(e => new Dictionary<string, object>
        {
            ["eventId"] = e.EventId, ["commitment"] = e.Commitment, ["firstSeen"] = e.FirstSeen.ToUnixTimeMilliseconds(),
        }).ToList());
}
