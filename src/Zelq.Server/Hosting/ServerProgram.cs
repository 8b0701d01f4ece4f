using Microsoft.Extensions.Logging;

namespace Zelq.Server.Hosting;

/// <summary>The standalone server process: command line, start, and the host's own handling of Ctrl+C and SIGTERM.</summary>
internal static class ServerProgram
{
    /// <summary>0 after a clean stop or --help, 1 when a setting keeps the server from starting, 2 for a bad command line.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        var parsed = ServerCommandLine.Parse(args, output, error);
        if (parsed.CommandLine is not { } commandLine) return parsed.ExitCode;

        using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        }).SetMinimumLevel(LogLevel.Information));
        var server = await TryStartAsync(new ZelqServerOptions
        {
            Url = commandLine.Urls,
            Args = commandLine.SettingArgs,
            LoggerFactory = loggerFactory,
            Standalone = true,
        }, error, ct).ConfigureAwait(false);
        if (server is null) return 1;
        await using (server.ConfigureAwait(false))
        {
            loggerFactory.CreateLogger("Zelq.Server").LogInformation("Listening on {BaseUrl}; press Ctrl+C to stop", server.BaseUrl);
            await server.WaitForShutdownAsync(ct).ConfigureAwait(false);
        }
        return 0;
    }

    /// <summary>The running server, or null once a bad setting has been reported.</summary>
    private static async Task<ZelqServer?> TryStartAsync(ZelqServerOptions options, TextWriter error, CancellationToken ct)
    {
        try
        {
            return await ZelqServer.StartAsync(options, ct).ConfigureAwait(false);
        }
        catch (ServerSettingsException e)
        {
            error.WriteLine("zelq-server: " + e.Message);
            return null;
        }
    }
}
