using Microsoft.Extensions.Logging;
namespace Zelq.Engine.Platform;

/// <summary>An opener for hosts without a desktop: it records and logs the address instead.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private static ILogger Logger => Log.For<LoggingUrlOpener>();

    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        Logger.LogInformation("Open URL: {Url}", url);
        return true;
    }
}
