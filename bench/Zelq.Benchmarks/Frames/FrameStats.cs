namespace Zelq.Benchmarks.Frames;

/// <summary>
/// Frame times of one run, in milliseconds, the CPU the process used meanwhile, and the p99 of the
/// two parts of a frame on the window's thread: the game's (update, recording and comparing its
/// drawing) and the rasteriser's (drawing the changes and showing them).
/// </summary>
internal sealed record FrameStats(string Name, double Mean, double P50, double P99, double Max, double CpuPercentOfOneCore, long Drawn,
    double GameP99, double RasterP99)
{
    public static FrameStats From(string name, IReadOnlyList<double> frameMilliseconds, TimeSpan cpu, TimeSpan wall, long drawn,
        IReadOnlyList<double> gameMilliseconds, IReadOnlyList<double> rasterMilliseconds)
    {
        if (frameMilliseconds.Count == 0) throw new ArgumentException("No frames were measured.");
        var sorted = frameMilliseconds.Order().ToArray();
        return new FrameStats(name, sorted.Average(), Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[^1],
            100 * cpu.TotalSeconds / wall.TotalSeconds, drawn,
            Percentile(gameMilliseconds.Order().ToArray(), 0.99), Percentile(rasterMilliseconds.Order().ToArray(), 0.99));
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString() =>
        $"{Name,-22} {Mean,8:0.00} {P50,8:0.00} {P99,8:0.00} {Max,8:0.00} {CpuPercentOfOneCore,9:0.0} % {Drawn,8} {GameP99,9:0.00} {RasterP99,10:0.00}";

    /// <summary>"drawn" counts the frames rasterised; an unchanged picture is not drawn again.</summary>
    public const string Header = "run                        mean      p50      p99      max   CPU (one core)   drawn  game p99  raster p99";
}
