using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Offerwall;
using Zelq.Game.Ui;

namespace Zelq.Game.Monetization;

/// <summary>
/// Brings the offerwall service up with the player's identity and attribution, and opens the wall on
/// request. Coins earned there are credited by the backend, from the offerwall's side; the game holds
/// no offerwall key and only reads its balance. The
/// service is initialized at start and again after every return to the foreground; a failed start is
/// retried every <see cref="retryDelaySeconds"/> seconds until it succeeds or the application pauses.
/// </summary>
public sealed class OfferwallManager : PersistentSingleton<OfferwallManager>, IOfferwall
{
    public enum InitState
    {
        NotInitialized = 0,
        InitInProgress = 1,
        FailedInit = 2,
        Initialized = 3,
    }

    public const string placementName = "zelq-games";
    /// <summary>The service's user event for a teaser shown to the player.</summary>
    public const int teaserShownEvent = 14;
    public const float retryDelaySeconds = 30f;

    private IOfferwallSdk sdk = null!;
    private Routine? initRoutine;
    private bool started;
    private bool openWhenReady;

    public InitState initState { get; private set; } = InitState.NotInitialized;

    public readonly OfferwallParameters offerwallParams = new();

    protected override void OnAwake()
    {
        sdk = PlatformSdks.Current.Offerwall;
        sdk.OfferwallClosed += OnOfferwallClosed;
    }

    protected override void OnDestroy() => sdk.OfferwallClosed -= OnOfferwallClosed;

    // On a phone the wall is another app, and coming back restarts the balance polls at their shortest
    // pause; the in-window wall has no such pause, so closing it does the same.
    private static void OnOfferwallClosed() => LotteryManager.instance?.StartCurrencyRoutines();

    protected override void Start()
    {
        if (started) return;
        started = true;
        BeginInitialization(0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (initState == InitState.InitInProgress) return;
        if (paused)
        {
            openWhenReady = false;
            initState = InitState.NotInitialized;
            StopRoutine(initRoutine);
            initRoutine = null;
        }
        else
        {
            BeginInitialization(0);
        }
    }

    private void BeginInitialization(float delay)
    {
        StopRoutine(initRoutine);
        initRoutine = StartRoutine(Initialization(delay));
    }

    private IEnumerator Initialization(float delay)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        yield return new WaitUntil(() => TrackingManager.instance is { isInitialized: true });
        yield return new WaitUntil(() => SaveManager.exists);
        yield return new WaitUntil(() => OnlineManager.instance is { isInitialized: true });
        if (initState == InitState.InitInProgress) yield break;
        initState = InitState.InitInProgress;

        var tracking = TrackingManager.instance!;
        if (tracking.attributionResponse is { } attribution)
        {
            offerwallParams.UaNetwork = attribution.networkName;
            offerwallParams.UaChannel = attribution.channelName;
            offerwallParams.UaSubPublisherCleartext = attribution.sourceBundleId;
            offerwallParams.UaSubPublisherEncrypted = attribution.sourceId;
            offerwallParams.Placement = placementName;
        }
        initRoutine = null;
        sdk.Initialize(tracking.userId, offerwallParams, OnInitialized, OnInitFailed);
    }

    private void OnInitialized()
    {
        initState = InitState.Initialized;
        if (!openWhenReady) return;
        openWhenReady = false;
        RequestOfferwall();
    }

    private void OnInitFailed(string error)
    {
        initState = InitState.FailedInit;
        openWhenReady = false;
        if (!IsAlive || !isActiveAndEnabled) return;
        // The retries stop with a pause; the return to the foreground starts afresh.
        if (host.IsPaused) return;
        Log.Info($"[Offerwall] The offerwall did not start ({error}); trying again in {retryDelaySeconds:0} s");
        BeginInitialization(retryDelaySeconds);
    }

    public bool CanShowOfferwall() => initState == InitState.Initialized && sdk.CanShowOfferwall();

    /// <summary>Opens the wall and tracks it; false, with nothing sent, while it cannot be shown.</summary>
    public bool RequestOfferwall()
    {
        if (!CanShowOfferwall())
        {
            // A tap while the service is still starting opens the wall as soon as it is up.
            if (initState != InitState.InitInProgress) return false;
            openWhenReady = true;
            return true;
        }
        sdk.ShowOfferwall(offerwallParams);
        TrackingManager.instance?.TrackOfferwallOpened();
        return true;
    }

    void IOfferwall.RequestOfferwall() => RequestOfferwall();

    public void SendTeaserEvent()
    {
        if (initState == InitState.Initialized) sdk.SendUserEvent(teaserShownEvent, offerwallParams);
    }
}
