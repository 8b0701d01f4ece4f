using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zelq.Server;

// Standalone: settings from the embedded defaults, ZELQ__ variables and the command line
// (dotnet run --project src/Zelq.Server -- --urls http://127.0.0.1:8080).
using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; }).SetMinimumLevel(LogLevel.Information));
var urls = Zelq.Server.Hosting.ServerConfiguration.UrlsFromArgs(args) ?? Environment.GetEnvironmentVariable("ZELQ__Urls") ?? "http://127.0.0.1:8080";
await using var server = await ZelqServer.StartAsync(new ZelqServerOptions { Url = urls, Args = args, LoggerFactory = loggerFactory });
loggerFactory.CreateLogger("Zelq.Server").LogInformation("Listening on {BaseUrl}; press Ctrl+C to stop", server.BaseUrl);
var done = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    done.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await done.Task;
