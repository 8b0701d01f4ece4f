namespace Zelq.Game.Platform.Webview;

/// <summary>Makes in-app web views.</summary>
public interface IWebViewFactory
{
    IWebView Create();
}
