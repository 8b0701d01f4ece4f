Console.WriteLine("usage: dotnet run -c Release --project bench/Zelq.Benchmarks -- <suite>");
