using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zelq.Engine;

/// <summary>
/// Logging for game code through the running host's logger factory. Prefer <see cref="For{T}"/> with a
/// message template, so that each line names the type it comes from and keeps its values apart; the
/// plain-text calls below log under the host's shared category.
/// </summary>
public static class Log
{
    private static ILogger Logger => GameHost.Current?.Logger ?? NullLogger.Instance;

    /// <summary>The logger of <typeparamref name="T"/>'s category, from the running host (a silent one outside a host).</summary>
    public static ILogger For<T>() => GameHost.Current?.LoggerFactory.CreateLogger<T>() ?? NullLogger<T>.Instance;

    /// <summary>As <see cref="For{T}"/>, for a static class.</summary>
    public static ILogger For(Type type) => GameHost.Current?.LoggerFactory.CreateLogger(type) ?? NullLogger.Instance;

    public static void Info(string message) => Logger.LogInformation("{Message}", message);
    public static void Warning(string message) => Logger.LogWarning("{Message}", message);
    public static void Error(string message) => Logger.LogError("{Message}", message);
    public static void Error(Exception exception, string message) => Logger.LogError(exception, "{Message}", message);
    public static void Debug(string message) => Logger.LogDebug("{Message}", message);
}
