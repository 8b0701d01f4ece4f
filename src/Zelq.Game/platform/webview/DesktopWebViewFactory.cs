using Zelq.Engine;

namespace Zelq.Game.Platform.Webview;

/// <summary>Makes the desktop's in-app web views in the host it was made for.</summary>
public sealed class DesktopWebViewFactory(GameHost host) : IWebViewFactory
{
    public IWebView Create() => new DesktopWebView(host);
}
