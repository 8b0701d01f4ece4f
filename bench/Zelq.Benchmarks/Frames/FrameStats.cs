namespace Zelq.Benchmarks.Frames;

/// <summary>Frame times of one run, in milliseconds, and the CPU the process used meanwhile.</summary>
internal sealed record FrameStats(string Name, double Mean, double P50, double P99, double Max, double CpuPercentOfOneCore, long Drawn)
{
    public static FrameStats From(string name, IReadOnlyList<double> frameMilliseconds, TimeSpan cpu, TimeSpan wall, long drawn)
    {
        if (frameMilliseconds.Count == 0) throw new ArgumentException("No frames were measured.");
        var sorted = frameMilliseconds.Order().ToArray();
        return new FrameStats(name, sorted.Average(), Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[^1],
            100 * cpu.TotalSeconds / wall.TotalSeconds, drawn);
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString() =>
        $"{Name,-22} {Mean,8:0.00} {P50,8:0.00} {P99,8:0.00} {Max,8:0.00} {CpuPercentOfOneCore,9:0.0} % {Drawn,8}";

    /// <summary>"drawn" counts the frames rasterised; an unchanged picture is not drawn again.</summary>
    public const string Header = "run                        mean      p50      p99      max   CPU (one core)   drawn";
}
