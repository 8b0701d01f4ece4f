using Zelq.Engine.Rendering;

namespace Zelq.Game.Platform.Webview;

/// <summary>
/// An in-app web page viewer. It loads an address over HTTP (redirects followed), reports every page
/// that finished loading, and can be closed by the player. Notices arrive on the main thread.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>The rectangle of the canvas the view covers.</summary>
    RectF Frame { get; set; }

    void Load(string address);

    void Show();

    /// <summary>Closes the view without raising <see cref="Closing"/>.</summary>
    void Close();

    /// <summary>The address of each page that finished loading.</summary>
    event Action<string> PageFinished;

    /// <summary>The player is closing the view; it closes after the handlers ran.</summary>
    event Action Closing;
}
