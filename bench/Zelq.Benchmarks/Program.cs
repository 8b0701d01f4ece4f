using BenchmarkDotNet.Running;

// Load tools run on their own; everything else is a BenchmarkDotNet suite, for example:
// dotnet run -c Release --project bench/Zelq.Benchmarks -- --filter '*Save*'
switch (args.FirstOrDefault())
{
    case "server-load":
        await Zelq.Benchmarks.Server.ServerLoadBenchmark.RunAsync(args[1..]);
        break;
    case "server-settlement":
        await Zelq.Benchmarks.Server.SettlementBenchmark.RunAsync(args[1..]);
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Zelq.Benchmarks.Save.SaveWriteBenchmark).Assembly).Run(args);
        break;
}
