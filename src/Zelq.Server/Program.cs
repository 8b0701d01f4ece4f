using Zelq.Server.Hosting;

// Standalone: settings from the embedded defaults, ZELQ__ variables and the command line
// (dotnet run --project src/Zelq.Server -- --urls http://127.0.0.1:8080).
return await ServerProgram.RunAsync(args, Console.Out, Console.Error).ConfigureAwait(false);
