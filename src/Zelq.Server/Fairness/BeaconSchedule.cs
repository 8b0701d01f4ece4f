/*
 * Maps between times and beacon rounds, where round 1 falls on the genesis time and each later
 * round one period after the last.
 */
namespace Zelq.Server.Fairness;

/// <summary>Which beacon round an event uses: the first one published strictly after its registration closed.</summary>
public static class BeaconSchedule
{
    public static long RoundAfter(long genesisTime, long periodSeconds, DateTime closeUtc)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(periodSeconds, 1);
        // SpecifyKind only labels the time as UTC. An unlabelled one would be read as local time
        // and shift the round.
        var close = new DateTimeOffset(DateTime.SpecifyKind(closeUtc, DateTimeKind.Utc));
        var genesis = DateTimeOffset.FromUnixTimeSeconds(genesisTime);
        if (genesis > close) return 1;
        var elapsedTicks = (close - genesis).Ticks;
        // With genesis 1000 and period 30, a close at 1059 gives 59 / 30 + 2 = 3, published at
        // 1060. A close at exactly 1060 gives 4, published at 1090, because round 3 is no longer
        // strictly later.
        return elapsedTicks / (periodSeconds * TimeSpan.TicksPerSecond) + 2;
    }

    public static DateTime RoundTime(long genesisTime, long periodSeconds, long round) =>
        DateTimeOffset.FromUnixTimeSeconds(genesisTime + (round - 1) * periodSeconds).UtcDateTime;
}
