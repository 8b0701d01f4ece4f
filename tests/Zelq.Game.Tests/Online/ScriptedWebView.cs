/*
 * Stands in for a web view in tests: calls from the game only set recorded properties, while
 * Finish and PlayerCloses raise the events that a loaded page or a player would cause. The nested
 * factory keeps each view it creates, so a test can reach one that the game made.
 */
using Zelq.Engine.Rendering;
using Zelq.Game.Platform.Webview;

namespace Zelq.Game.Tests.Online;

/// <summary>A web view driven by the test: it records what it was asked to do and finishes pages on command.</summary>
public sealed class ScriptedWebView : IWebView
{
    public RectF Frame { get; set; }
    public string? Loaded { get; private set; }
    public bool Shown { get; private set; }
    public bool Closed { get; private set; }
    public bool Disposed { get; private set; }

    public event Action<string>? PageFinished;
    public event Action? Closing;

    public void Load(string address) => Loaded = address;
    public void Show() => Shown = true;
    public void Close() => Closed = true;
    public void Dispose() => Disposed = true;

    public void Finish(string url) => PageFinished?.Invoke(url);

    public void PlayerCloses()
    {
        // Handlers run while Closed is still false. Close, in contrast, sets the flag without
        // raising Closing.
        Closing?.Invoke();
        Closed = true;
    }

    public sealed class Factory : IWebViewFactory
    {
        public List<ScriptedWebView> Made { get; } = new();

        public IWebView Create()
        {
            var view = new ScriptedWebView();
            Made.Add(view);
            return view;
        }
    }
}
