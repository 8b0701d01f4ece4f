namespace Zelq.Engine.Platform;

/// <summary>An opener for hosts without a desktop: it records and logs the address instead.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        Log.Info($"Open URL: {url}");
        return true;
    }
}
