switch (args.FirstOrDefault())
{
    case "server-load":
        await Zelq.Benchmarks.Server.ServerLoadBenchmark.RunAsync(args[1..]);
        break;
    case "server-settlement":
        await Zelq.Benchmarks.Server.SettlementBenchmark.RunAsync(args[1..]);
        break;
    default:
        Console.WriteLine("usage: dotnet run -c Release --project bench/Zelq.Benchmarks -- <suite>");
        Console.WriteLine("suites: server-load [clients] [seconds], server-settlement [tickets]");
        break;
}
