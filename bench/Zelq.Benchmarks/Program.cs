using BenchmarkDotNet.Running;

// Load tools and the frame-time tool run on their own; everything else is a BenchmarkDotNet suite, for example:
// dotnet run -c Release --project bench/Zelq.Benchmarks -- --filter '*Save*'
switch (args.FirstOrDefault())
{
    case "server-load":
        return await Zelq.Benchmarks.Server.ServerLoadBenchmark.RunAsync(args[1..]);
    case "server-load-client": // the open loop's client, started by server-load in a process of its own
        return await Zelq.Benchmarks.Server.ServerLoadBenchmark.RunOpenLoopClientAsync(args[1..]);
    case "server-scaleout": // 1, 2 and 4 instances on one PostgreSQL against one on SQLite
        await Zelq.Benchmarks.Server.ScaleOutBenchmark.RunAsync(args[1..]);
        break;
    case "server-settlement":
        await Zelq.Benchmarks.Server.SettlementBenchmark.RunAsync(args[1..]);
        break;
    case "idle-cpu": // starts the game in a window: run under a display (xvfb-run -a ...)
        return await Zelq.Benchmarks.Idle.IdleCpuTool.RunAsync(args[1..]);
    case "launch": // starts the game N times: run under a display (xvfb-run -a ...)
        return Zelq.Benchmarks.Launch.LaunchTool.Run(args[1..]);
    case "frames": // opens a window: run under a display (xvfb-run -a ...)
        return Zelq.Benchmarks.Frames.FrameTimeTool.Run(args[1..]);
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Zelq.Benchmarks.Save.SaveWriteBenchmark).Assembly).Run(args);
        break;
}
return 0;
