/*
 * Callback lists enter this per-host registry with their first callback and leave once emptied, so
 * one sweep reaches those in use.
 */
using Zelq.Engine;

namespace Zelq.Game.Core.Callbacks;

/// <summary>The callback lists that currently hold callbacks, kept per host.</summary>
public static class CallbacksHolder
{
    private sealed class Lists
    {
        public readonly List<RemovableDelegate> all = new();
    }

    public static IReadOnlyList<RemovableDelegate> allDelegates => HostLocal<Lists>.Value.all;

    public static void RegisterDelegate(RemovableDelegate list) => HostLocal<Lists>.Value.all.Add(list);

    public static void UnregisterDelegate(RemovableDelegate list) => HostLocal<Lists>.Value.all.Remove(list);

    public static void UnregisterAllDelegates()
    {
        var all = HostLocal<Lists>.Value.all;
        foreach (var list in all.ToArray())
            list.UnregisterAll();
        // UnregisterAll on a callback list only nulls its callbacks, so without this its next
        // first Register would enter it twice.
        all.Clear();
    }
}
