using Microsoft.Extensions.Logging;
using System.Diagnostics;
using Zelq.Engine;
using Zelq.Engine.Platform;

namespace Zelq.Desktop;

/// <summary>
/// Opens web and mail addresses with the desktop's handler through xdg-open. Only http, https and
/// mailto addresses are passed on: an address from a server must not start a local program or
/// open a local file. The address is one argument, never part of a shell command line.
/// </summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    private static ILogger Logger => Log.For<XdgUrlOpener>();

    private static readonly string[] allowedSchemes = { Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto };

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !allowedSchemes.Contains(uri.Scheme))
        {
            Logger.LogWarning("Refused to open '{Url}': only http, https and mailto addresses are opened.", url);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Logger.LogWarning("Could not open '{Url}': {Reason}", url, e.Message);
            return false;
        }
    }
}
