using Zelq.Engine;

namespace Zelq.Game.Platform;

/// <summary>
/// The offerwall service on a desktop: starting it checks with the game backend that the key and the
/// player are accepted (as a real service checks with its servers); showing it opens the in-window wall
/// of the backend's offers.
/// </summary>
public sealed class DesktopOfferwall : IOfferwallSdk
{
    private readonly GameHost host;
    private OfferwallClient? client;
    private int attempt;

    public DesktopOfferwall(GameHost host) => this.host = host;

    public bool IsInitialized => client != null;

    /// <summary>The wall on screen now, if any.</summary>
    public OfferwallScreen? Showing { get; private set; }

    /// <summary>The user events reported so far (code and placement), newest last.</summary>
    public List<(int Code, string? Placement)> UserEvents { get; } = new();

    private static bool IsAppHash(string? key) => key is { Length: 32 } && key.All(char.IsAsciiHexDigit);

    public void Initialize(string appHash, string userId, OfferwallParameters parameters, Action onSuccess, Action<string> onFailure)
    {
        int mine = ++attempt;
        client = null;
        if (!IsAppHash(appHash))
        {
            host.Post(() => onFailure("the offerwall key (setting Keys:OfferwallAppHash) is not 32 hexadecimal characters"));
            return;
        }
        if (string.IsNullOrEmpty(userId))
        {
            host.Post(() => onFailure("no user id"));
            return;
        }
        var candidate = new OfferwallClient(appHash, userId, host.Clock);
        _ = Check();

        async Task Check()
        {
            var answer = await candidate.GetOffersAsync();
            // A newer start replaces this one.
            if (mine != attempt) return;
            try
            {
                if (answer.Ok)
                {
                    client = candidate;
                    onSuccess();
                }
                else
                {
                    onFailure(answer.Status > 0 ? $"the backend answered {answer.Status}" : answer.Error);
                }
            }
            catch (Exception e)
            {
                Log.Error(e, "[Offerwall] A start-up callback failed");
            }
        }
    }

    public event Action? OfferwallClosed;

    public bool CanShowOfferwall() => client != null && Showing is not { IsClosed: false };

    public void ShowOfferwall(OfferwallParameters parameters)
    {
        if (!CanShowOfferwall()) return;
        var screen = OfferwallScreen.Show(host, client!);
        Showing = screen;
        screen.Closed += () =>
        {
            if (Showing == screen) Showing = null;
            OfferwallClosed?.Invoke();
        };
    }

    public void SendUserEvent(int code, OfferwallParameters parameters)
    {
        UserEvents.Add((code, parameters.Placement));
        Log.Info($"[Offerwall] User event {code} at placement {parameters.Placement ?? "(none)"}");
    }
}
