using System.Collections.Concurrent;
using Zelq.Server.Api.Wire;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The event reads, serialized once per change of the stored events: every game client polls them,
/// so they are answered from memory.
/// </summary>
internal sealed class EventCatalog(ILotteryStore store)
{
    private const int MaxCachedEvents = 4096;
    private readonly ConcurrentDictionary<string, byte[]> byId = new(StringComparer.Ordinal);
    private volatile CurrentList current = new(-1, []);
    private long byIdVersion = -1;

    private sealed record CurrentList(long Version, byte[] Json);

    public async Task<byte[]> CurrentEventsAsync(CancellationToken ct)
    {
        var cached = current;
        var version = store.EventsVersion;
        if (cached.Version == version) return cached.Json;
        var events = await store.GetUnsettledEventsAsync(ct).ConfigureAwait(false);
        var json = ApiJson.SerializeToUtf8(events.Select(ToBody).ToList());
        current = new CurrentList(version, json);
        return json;
    }

    /// <summary>The event as JSON, or null when there is none with that id.</summary>
    public async Task<byte[]?> EventAsync(string id, CancellationToken ct)
    {
        var version = store.EventsVersion;
        if (Interlocked.Exchange(ref byIdVersion, version) != version || byId.Count > MaxCachedEvents) byId.Clear();
        if (byId.TryGetValue(id, out var json)) return json;
        var e = await store.GetEventAsync(id, ct).ConfigureAwait(false);
        if (e is null) return null;
        json = ApiJson.SerializeToUtf8(ToBody(e));
        // Only a copy read under the version it was read at is kept.
        if (store.EventsVersion == version) byId[id] = json;
        return json;
    }

    public static EventBody ToBody(EventRecord e) => new(
        e.Id, e.AppId, e.ConfigId, e.Type,
        WireTime.Format(e.RegistrationStart), WireTime.Format(e.RegistrationEnd), WireTime.Format(e.EventStart),
        // The numbers are published with the settlement, so that a client seeing them finds its tickets settled.
        new EventBody.ExtraBody(e.Name, e.NumberPoolSize, e.UserPickPoolSize, e.PrizePool, e.SettledAt is null ? null : e.WinningNumbers, e.TicketPrice));
}
