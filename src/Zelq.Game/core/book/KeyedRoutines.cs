using Zelq.Engine.Routines;

namespace Zelq.Game.Core.Book;

/// <summary>
/// The book's running routines by key: one watch per event id, plus the two balance routines.
/// A routine stored under a key replaces, and stops, the one stored there before.
/// </summary>
internal sealed class KeyedRoutines
{
    private readonly Dictionary<string, Routine> byKey = new();

    public IEnumerable<string> Keys => byKey.Keys;

    public bool ContainsKey(string key) => byKey.ContainsKey(key);

    public void Store(string key, Routine routine)
    {
        if (byKey.Remove(key, out var old) && old != routine) old.Stop();
        byKey[key] = routine;
    }

    public void StopAndRemove(string key)
    {
        if (byKey.Remove(key, out var old)) old.Stop();
    }

    // A watch drops its own entry before it triggers a reload, so that the reload does not stop it.
    // While a watch runs, the entry under its id is the watch itself: any replacement stops it.
    public void Forget(string key) => byKey.Remove(key);

    public void StopAll()
    {
        foreach (var routine in byKey.Values) routine.Stop();
        byKey.Clear();
    }

    /// <summary>Drops every entry without stopping: for when the routines were stopped with their owner.</summary>
    public void Clear() => byKey.Clear();
}
