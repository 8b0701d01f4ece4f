using BenchmarkDotNet.Running;

// The frame-time tool opens a window: dotnet run -c Release --project bench/Zelq.Benchmarks -- frames
if (args.Length > 0 && args[0] == "frames")
    return Zelq.Benchmarks.Frames.FrameTimeTool.Run(args[1..]);

// Run one suite with, for example: dotnet run -c Release --project bench/Zelq.Benchmarks -- --filter '*Save*'
BenchmarkSwitcher.FromAssembly(typeof(Zelq.Benchmarks.Save.SaveWriteBenchmark).Assembly).Run(args);
return 0;
