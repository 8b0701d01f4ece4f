using Zelq.Server.Storage;

namespace Zelq.Server.Statistics;

/// <summary>
/// The settled draws of each type, held in memory: statistics and number searches are public and read
/// often, and a draw is added only every few minutes. A copy is read again when this instance's events
/// change, and after <see cref="MaxAge"/> in any case, so draws settled by another instance show up too.
/// </summary>
internal sealed class DrawHistory(IDrawHistoryStore history, ILotteryStore store, TimeProvider time)
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(30);

    private readonly SemaphoreSlim loading = new(1, 1);
    private readonly Dictionary<string, Snapshot> byType = new(StringComparer.Ordinal);

    public sealed record Snapshot(long Version, DateTimeOffset ReadAt, IReadOnlyList<DrawnEvent> NewestFirst)
    {
        private readonly Dictionary<int, NumberStatistics> statistics = new();

        /// <summary>Statistics of the newest <paramref name="window"/> draws (all when null), worked out once per snapshot.</summary>
        public NumberStatistics Statistics(int? window)
        {
            lock (statistics)
            {
                // 0 stands for every draw.
                var key = window ?? 0;
                if (!statistics.TryGetValue(key, out var s))
                    statistics[key] = s = NumberStatistics.Of(NewestFirst.Select(d => d.Numbers).ToList(), window);
                return s;
            }
        }
    }

    public async Task<Snapshot> OfTypeAsync(string type, CancellationToken ct)
    {
        var version = store.EventsVersion;
        var now = time.GetUtcNow();
        lock (byType)
            if (byType.TryGetValue(type, out var cached) && Fresh(cached, version, now)) return cached;
        await loading.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            lock (byType)
                if (byType.TryGetValue(type, out var cached) && Fresh(cached, version, now)) return cached;
            var draws = await history.GetSettledDrawsAsync(type, null, ct).ConfigureAwait(false);
            var snapshot = new Snapshot(version, now, draws);
            lock (byType) byType[type] = snapshot;
            return snapshot;
        }
        finally
        {
            loading.Release();
        }
    }

    private static bool Fresh(Snapshot s, long version, DateTimeOffset now) => s.Version == version && now - s.ReadAt < MaxAge;
}
