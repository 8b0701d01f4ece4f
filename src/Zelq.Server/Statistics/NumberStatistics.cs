namespace Zelq.Server.Statistics;

/// <summary>The statistics of the past draws of one lottery type, over one window of the newest draws.</summary>
public sealed record NumberStatistics(
    int Draws,
    IReadOnlyList<int> Counts,
    IReadOnlyList<int> Hottest,
    IReadOnlyList<int> Coldest,
    IReadOnlyList<int?> DrawsSinceSeen,
    FairnessReading Fairness)
{
    public const int Highlighted = 6;

    /// <summary>
    /// Statistics of the newest <paramref name="window"/> draws (all when null), numbers 1 to
    /// <paramref name="pool"/>. <paramref name="newestFirst"/> holds each draw's numbers, newest draw first.
    /// Draws since seen are counted over every draw given: 0 when the number came out in the newest
    /// draw, null when it never came out.
    /// </summary>
    public static NumberStatistics Of(IReadOnlyList<int[]> newestFirst, int? window, int pool = 49, int picked = 6)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        var draws = window is { } w ? Math.Min(w, newestFirst.Count) : newestFirst.Count;
        var counts = new int[pool];
        for (var i = 0; i < draws; i++)
            foreach (var n in newestFirst[i])
                if (n >= 1 && n <= pool) counts[n - 1]++;

        var since = new int?[pool];
        var unseen = pool;
        for (var i = 0; i < newestFirst.Count && unseen > 0; i++)
            foreach (var n in newestFirst[i])
                if (n >= 1 && n <= pool && since[n - 1] is null)
                {
                    since[n - 1] = i;
                    unseen--;
                }

        var numbers = Enumerable.Range(1, pool).ToArray();
        // Ties go to the lower number, so the lists are stable from one reading to the next.
        var hottest = numbers.OrderByDescending(n => counts[n - 1]).ThenBy(n => n).Take(Highlighted).ToArray();
        var coldest = numbers.OrderBy(n => counts[n - 1]).ThenBy(n => n).Take(Highlighted).ToArray();
        return new NumberStatistics(draws, counts, hottest, coldest, since, FairnessReading.Of(counts, draws, picked));
    }
}
