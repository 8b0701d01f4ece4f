using BenchmarkDotNet.Attributes;
using Zelq.Server.Statistics;

namespace Zelq.Benchmarks.Server;

/// <summary>
/// The statistics of a year of the demo schedule's daily draws (one every ten minutes): counts, hot and
/// cold numbers, draws since seen and the fairness reading, as the server works them out once per
/// settled draw and window.
/// </summary>
[MemoryDiagnoser]
public class NumberStatisticsBenchmark
{
    private List<int[]> draws = null!;

    [Params(200, 52_560)]
    public int Draws { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        draws = Enumerable.Range(0, Draws).Select(_ => Enumerable.Range(1, 49).OrderBy(_ => rng.Next()).Take(6).ToArray()).ToList();
    }

    [Benchmark]
    public NumberStatistics AllDraws() => NumberStatistics.Of(draws, null);

    [Benchmark]
    public NumberStatistics Last200() => NumberStatistics.Of(draws, 200);
}
