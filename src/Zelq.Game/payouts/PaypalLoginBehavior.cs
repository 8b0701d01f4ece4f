/*
 * Opens a login page in a web view and turns the address it finishes at, or its closing, into a
 * final loginState. StartWebView begins the login once per component; OnPageFinished and OnClosing
 * then settle the outcome. Both end in ReleaseView, which detaches the handlers and disposes of
 * the view.
 */
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Webview;

namespace Zelq.Game.Payouts;

/// <summary>
/// The PayPal login page in an in-app web view, and the detection of its outcome from the address the
/// page finishes at. It only moves forward: not started, loaded, then succeeded or failed.
/// </summary>
public sealed class PaypalLoginBehavior : Component
{
    public enum State
    {
        NotStarted = 0,
        Loaded = 5,
        Completed_Success = 20,
        Completed_Failed = 21,
    }

    public const string FinishMarker = "/finished?status";
    public const string SuccessMarker = "status=success";

    /// <summary>The canvas rectangle the view covers; the whole canvas when unset.</summary>
    public RectF? rectTransformRef;

    public IWebView? webView { get; private set; }

    public State loginState { get; private set; } = State.NotStarted;

    public bool IsCompleted => loginState is State.Completed_Success or State.Completed_Failed;

    public void SetWebViewRect(RectF rect) => rectTransformRef = rect;

    public void StartWebView(string address)
    {
        // A second call is ignored, even after a failure, so another attempt needs a new
        // component.
        if (loginState != State.NotStarted) return;
        loginState = State.Loaded;

        // A relative address or another scheme fails the login before any view is made.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"[Online] The PayPal login address '{address}' is not an http(s) address");
            loginState = State.Completed_Failed;
            return;
        }
        var view = PlatformSdks.Current.WebViews.Create();
        webView = view;
        var size = host.CanvasSize;
        view.Frame = rectTransformRef ?? new RectF(0, 0, size.X, size.Y);
        // The handlers are attached before Load, so that an early finish or close is not missed.
        view.PageFinished += OnPageFinished;
        view.Closing += OnClosing;
        view.Load(uri.AbsoluteUri);
        view.Show();
    }

    private void OnPageFinished(string url)
    {
        // Pages on the way to the end are ignored. "/finished?status=success" succeeds;
        // "/finished?status=error" has the first marker only and fails.
        if (!url.Contains(FinishMarker, StringComparison.Ordinal)) return;
        if (!IsCompleted)
            loginState = url.Contains(SuccessMarker, StringComparison.Ordinal) ? State.Completed_Success : State.Completed_Failed;
        // The state is set before the view closes, because OnClosing turns anything but success
        // into a failure.
        CloseView();
    }

    private void OnClosing()
    {
        if (loginState != State.Completed_Success) loginState = State.Completed_Failed;
        ReleaseView();
    }

    private void CloseView()
    {
        webView?.Close();
        ReleaseView();
    }

    private void ReleaseView()
    {
        var view = webView;
        if (view is null) return;
        // Cleared before the disposal, so a nested or repeated call stops at the null check and
        // the view is disposed of once.
        webView = null;
        view.PageFinished -= OnPageFinished;
        view.Closing -= OnClosing;
        view.Dispose();
    }

    protected override void OnDestroy() => CloseView();
}
