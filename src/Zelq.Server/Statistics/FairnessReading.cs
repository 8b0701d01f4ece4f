namespace Zelq.Server.Statistics;

/// <summary>
/// A chi-square test of how often each number came out against a fair draw. Null statistic and
/// p-value when there are too few draws for the test to mean anything.
/// </summary>
public sealed record FairnessReading(int Draws, int DegreesOfFreedom, double? ChiSquare, double? PValue)
{
    /// <summary>Below this many expected appearances per number the chi-square approximation is unreliable.</summary>
    public const double MinimumExpectedPerNumber = 5;

    /// <summary>
    /// Reads the counts of <paramref name="draws"/> draws of <paramref name="picked"/> distinct numbers each
    /// from a pool of counts.Length. A draw takes distinct numbers, so the counts are not independent the
    /// way a plain multinomial's are: each count's variance is smaller by (pool - picked) / (pool - 1), and
    /// the Pearson sum is scaled back by that factor before it is read against chi-square with pool - 1
    /// degrees of freedom.
    /// </summary>
    public static FairnessReading Of(IReadOnlyList<int> counts, int draws, int picked)
    {
        ArgumentNullException.ThrowIfNull(counts);
        var pool = counts.Count;
        if (pool < 2 || picked < 1 || picked >= pool) throw new ArgumentOutOfRangeException(nameof(picked));
        var df = pool - 1;
        var expected = draws * (double)picked / pool;
        if (draws <= 0 || expected < MinimumExpectedPerNumber) return new FairnessReading(Math.Max(draws, 0), df, null, null);
        double sum = 0;
        foreach (var observed in counts)
        {
            var d = observed - expected;
            sum += d * d / expected;
        }
        var statistic = sum * (pool - 1) / (pool - picked);
        var p = MathNet.Numerics.SpecialFunctions.GammaUpperRegularized(df / 2.0, statistic / 2.0);
        return new FairnessReading(draws, df, statistic, Math.Clamp(p, 0, 1));
    }
}
