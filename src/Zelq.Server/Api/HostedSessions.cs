/*
 * Issues session tickets and resolves them back to players, with the store as the lasting record
 * and a dictionary keyed by ticket hash in front of it. CreateAsync writes to the store before it
 * remembers, and ResolveAsync falls back to the store on a miss, so an entry can be dropped from
 * memory without ending its session.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Zelq.Server.Hosting.Settings;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// Session tickets of the hosted service. Only a ticket's hash is stored; sessions are remembered in
/// memory once looked up, since every hosted call presents one.
/// </summary>
internal sealed class HostedSessions(ILotteryStore store, TimeProvider time, IOptions<SessionsOptions> sessions)
{
    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, SessionRecord> known = new(StringComparer.Ordinal);

    public async Task<string> CreateAsync(PlayerRecord player, CancellationToken ct)
    {
        var (ticket, hash) = SecretCompare.NewToken();
        var now = time.GetUtcNow().UtcDateTime;
        var expires = now + TimeSpan.FromHours(sessions.Value.LifetimeHours);
        await store.CreateSessionAsync(hash, player.Id, expires, now, ct).ConfigureAwait(false);
        Remember(hash, new SessionRecord(player.Id, player.Key, player.HostedId ?? "", expires));
        return ticket;
    }

    /// <summary>The live session of <paramref name="ticket"/>, or null.</summary>
    public async Task<SessionRecord?> ResolveAsync(string? ticket, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) return null;
        var hash = SecretCompare.Hash(ticket);
        if (!known.TryGetValue(hash, out var session))
        {
            session = await store.FindSessionAsync(hash, ct).ConfigureAwait(false);
            if (session is null) return null;
            Remember(hash, session);
        }
        // A session ends at the exact moment of ExpiresAt, the same boundary that Remember uses.
        // Remembered and freshly loaded sessions both pass this test.
        if (session.ExpiresAt > time.GetUtcNow().UtcDateTime) return session;
        known.TryRemove(hash, out _);
        return null;
    }

    private void Remember(string hash, SessionRecord session)
    {
        // Expired entries go first; if that frees nothing, everything is dropped, which costs one
        // store lookup per live ticket.
        if (known.Count >= MaxRemembered)
        {
            var now = time.GetUtcNow().UtcDateTime;
            foreach (var (key, value) in known)
                if (value.ExpiresAt <= now) known.TryRemove(key, out _);
            if (known.Count >= MaxRemembered) known.Clear();
        }
        known[hash] = session;
    }
}
