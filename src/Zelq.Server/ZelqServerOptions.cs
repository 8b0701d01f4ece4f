using Microsoft.Extensions.Logging;

namespace Zelq.Server;

/// <summary>How to start an in-process server. Everything left null comes from the server's settings.</summary>
public sealed class ZelqServerOptions
{
    /// <summary>Address to listen on; the default is loopback on a free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The SQLite file (Storage:Path).</summary>
    public string? StoragePath { get; init; }

    /// <summary>"demo", "standard" or "fast" (Schedule:Profile).</summary>
    public string? ScheduleProfile { get; init; }

    /// <summary>The clock every "now" of the server is read from; the system clock when null.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Setting overrides by configuration name ("Keys:GameApiKey"); they win over every other source.</summary>
    public IDictionary<string, string?>? Settings { get; init; }

    /// <summary>Where the server logs; nothing is logged when null.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Whether the background loop draws and schedules by itself; tests may drive <see cref="ZelqServer.RunDueWorkAsync"/> alone.</summary>
    public bool RunScheduler { get; init; } = true;

    /// <summary>
    /// A file holding this server's own management key, made (random, readable by the user only) when it
    /// is missing; it replaces Keys:ManagementApiKey. The embedded server uses one, so that no shipped
    /// settings hold the key.
    /// </summary>
    public string? ManagementKeyFile { get; init; }

    /// <summary>Command-line style arguments ("--Schedule:Profile=fast"), applied below <see cref="Settings"/>.</summary>
    public IReadOnlyList<string>? Args { get; init; }

    /// <summary>Run as its own process: Ctrl+C and SIGTERM stop it. An embedded server leaves those to its host application.</summary>
    internal bool Standalone { get; init; }
}
