using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Game.Online;
using Zelq.Game.Platform.Webview;

namespace Zelq.Game.Platform.Offerwall;

/// <summary>
/// The offerwall service on a desktop: the provider's own offer page, served by the game backend and
/// shown in the in-window web view. The game asks the backend, with the player's session, for a
/// short-lived link to the page; the page credits completed offers on the server, so nothing the
/// game holds can credit coins. Starting the service checks that a link is given.
/// </summary>
public sealed class DesktopOfferwall : IOfferwallSdk
{
    private readonly GameHost host;
    private readonly Func<Task<Uri?>> linkSource;
    private int attempt;
    private bool opening;

    /// <param name="linkSource">Where a fresh page link comes from; by default the online manager's session.</param>
    public DesktopOfferwall(GameHost host, Func<Task<Uri?>>? linkSource = null)
    {
        this.host = host;
        this.linkSource = linkSource ?? (() => OnlineManager.instance?.OfferwallLinkAsync() ?? Task.FromResult<Uri?>(null));
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The wall's web view while it is on screen.</summary>
    public IWebView? Showing { get; private set; }

    /// <summary>The user events reported so far (code and placement), newest last.</summary>
    public List<(int Code, string? Placement)> UserEvents { get; } = new();

    public event Action? OfferwallClosed;

    public void Initialize(string userId, OfferwallParameters parameters, Action onSuccess, Action<string> onFailure)
    {
        int mine = ++attempt;
        IsInitialized = false;
        if (string.IsNullOrEmpty(userId))
        {
            host.Post(() => onFailure("no user id"));
            return;
        }
        _ = Check();

        async Task Check()
        {
            var link = await LinkAsync();
            // A newer start replaces this one.
            if (mine != attempt) return;
            try
            {
                if (link is not null)
                {
                    IsInitialized = true;
                    onSuccess();
                }
                else
                {
                    onFailure("the backend gave no offerwall link");
                }
            }
            catch (Exception e)
            {
                Log.Error(e, "[Offerwall] A start-up callback failed");
            }
        }
    }

    public bool CanShowOfferwall() => IsInitialized && Showing is null && !opening;

    public void ShowOfferwall(OfferwallParameters parameters)
    {
        if (!CanShowOfferwall()) return;
        opening = true;
        _ = Open();

        // A link is good for minutes only: every opening asks for a fresh one.
        async Task Open()
        {
            var link = await LinkAsync();
            opening = false;
            if (link is null)
            {
                Log.Warning("[Offerwall] No offerwall link; the wall stays closed");
                OfferwallClosed?.Invoke();
                return;
            }
            var view = PlatformSdks.Current.WebViews.Create();
            Showing = view;
            var size = host.CanvasSize;
            view.Frame = new RectF(0, 0, size.X, size.Y);
            view.Closing += () =>
            {
                if (Showing == view) Showing = null;
                view.Dispose();
                OfferwallClosed?.Invoke();
            };
            view.Load(link.AbsoluteUri);
            view.Show();
        }
    }

    /// <summary>Closes the wall as the player would.</summary>
    public void Close()
    {
        var view = Showing;
        if (view is null) return;
        Showing = null;
        view.Close();
        view.Dispose();
        OfferwallClosed?.Invoke();
    }

    private async Task<Uri?> LinkAsync()
    {
        try
        {
            return await linkSource();
        }
        catch (Exception e)
        {
            Log.Warning($"[Offerwall] Asking for the offerwall link failed: {e.GetType().Name}");
            return null;
        }
    }

    public void SendUserEvent(int code, OfferwallParameters parameters)
    {
        UserEvents.Add((code, parameters.Placement));
        Log.Info($"[Offerwall] User event {code} at placement {parameters.Placement ?? "(none)"}");
    }
}
