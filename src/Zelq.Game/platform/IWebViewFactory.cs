namespace Zelq.Game.Platform;

/// <summary>Makes in-app web views.</summary>
public interface IWebViewFactory
{
    IWebView Create();
}
