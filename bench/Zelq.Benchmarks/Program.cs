using BenchmarkDotNet.Running;

// Run one suite with, for example: dotnet run -c Release --project bench/Zelq.Benchmarks -- --filter '*Save*'
BenchmarkSwitcher.FromAssembly(typeof(Zelq.Benchmarks.Save.SaveWriteBenchmark).Assembly).Run(args);
