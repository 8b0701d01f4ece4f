using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zelq.Engine;

/// <summary>Static logging for game code, written through the running host's logger.</summary>
public static class Log
{
    private static ILogger Logger => GameHost.Current?.Logger ?? NullLogger.Instance;

    public static void Info(string message) => Logger.LogInformation("{Message}", message);
    public static void Warning(string message) => Logger.LogWarning("{Message}", message);
    public static void Error(string message) => Logger.LogError("{Message}", message);
    public static void Error(Exception exception, string message) => Logger.LogError(exception, "{Message}", message);
    public static void Debug(string message) => Logger.LogDebug("{Message}", message);
}
