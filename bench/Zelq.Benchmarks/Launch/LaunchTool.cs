using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zelq.Benchmarks.Launch;

/// <summary>
/// Starts the built game N times, as a player would (with its embedded backend), and prints the median
/// time from starting the process to the first frame it showed: the game logs that line right after
/// its first frame went to the window. The first start is a warm-up and not counted; the data
/// directory is kept between starts unless --fresh asks for a new one each time.
/// Usage: launch [--exe PATH] [--runs N] [--window WxH] [--fresh]. Run it under a display (xvfb-run -a ...).
/// </summary>
public static partial class LaunchTool
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    [GeneratedRegex(@"First frame shown (\d+) ms after launch")]
    private static partial Regex FirstFrameLine();

    public static int Run(string[] args)
    {
        string? exe = null;
        int runs = 10;
        string window = "540x960";
        bool fresh = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--exe" && i + 1 < args.Length) exe = Path.GetFullPath(args[++i]);
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out var n) && n > 0) runs = n;
            else if (args[i] == "--window" && i + 1 < args.Length) window = args[++i];
            else if (args[i] == "--fresh") fresh = true;
            else
            {
                Console.Error.WriteLine("usage: launch [--exe PATH] [--runs N] [--window WxH] [--fresh]");
                return 2;
            }
        }
        exe ??= Idle.IdleCpuTool.DefaultExecutable();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"no game at {exe}: build it (dotnet build -c Release src/Zelq.Desktop) or pass --exe");
            return 1;
        }

        var root = Path.Combine(Path.GetTempPath(), "zelq-launch-" + Guid.NewGuid().ToString("N")[..8]);
        Console.WriteLine($"game {exe}, {window}, {runs} starts after one warm-up{(fresh ? ", a fresh data directory each" : "")}; load {Load()}");
        var seen = new List<double>();
        var reported = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            var dataDir = fresh ? Path.Combine(root, run.ToString(CultureInfo.InvariantCulture)) : root;
            var result = Launch(exe, dataDir, window);
            if (result == null) return 1;
            if (run == 0) continue;
            seen.Add(result.Value.Seen);
            reported.Add(result.Value.Reported);
            Console.WriteLine($"start {run,2}: {result.Value.Seen,6:0} ms to the first frame (the game counts {result.Value.Reported:0} ms from its process start)");
        }
        Console.WriteLine($"median launch -> first frame: {Median(seen):0} ms (min {seen.Min():0}, max {seen.Max():0}); the game's own count {Median(reported):0} ms; load {Load()}");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>One start: milliseconds until the first-frame line arrived, and the game's own count.</summary>
    private static (double Seen, double Reported)? Launch(string exe, string dataDir, string window)
    {
        var start = new ProcessStartInfo(exe)
        {
            // Long enough to get past the first frame; the game then quits on its own, stopping its backend.
            ArgumentList = { "--data-dir", dataDir, "--window", window, "--exit-after", "3" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var firstFrame = new TaskCompletionSource<(double, double)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && FirstFrameLine().Match(line) is { Success: true } m)
                firstFrame.TrySetResult((clock.Elapsed.TotalMilliseconds, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        bool shown = firstFrame.Task.Wait(RunLimit);
        if (!game.WaitForExit(RunLimit))
        {
            game.Kill();
            Console.Error.WriteLine("the game did not quit on its own");
            return null;
        }
        if (!shown || game.ExitCode != 0)
        {
            Console.Error.WriteLine($"the game showed no first frame or failed (exit code {game.ExitCode}); see {dataDir}/logs");
            return null;
        }
        return firstFrame.Task.Result;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Load() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]);
}
