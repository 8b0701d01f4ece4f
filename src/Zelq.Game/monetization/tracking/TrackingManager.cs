using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Online;
using Zelq.Game.Online.Vantor;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Attribution;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>
/// Reports what players do to the attribution service, which also supplies the tracking user id, the
/// install attribution and the advertising id, and to the in-house analytics client. Plain named and
/// detailed attribution events sent before the user id is known are held back and published once it
/// is; the analytics client keeps its own queue.
/// </summary>
public sealed partial class TrackingManager : PersistentSingleton<TrackingManager>
{
    /// <summary>The attribution service's user id; empty until attribution has answered.</summary>
    public string userId { get; private set; } = "";

    public AttributionResponse? attributionResponse { get; private set; }

    /// <summary>The device's advertising id; null when it could not be read.</summary>
    public string? advertisingId { get; private set; }

    /// <summary>Set when the advertising-id query has answered, successfully or not.</summary>
    public bool advertisingIdRetrieved { get; private set; }

    public bool adNetworkInitialized { get; private set; }

    public readonly List<string> missedStringEvents = new();
    public readonly List<DetailedAttributionEvent> missedDetailsEvents = new();
    public readonly List<AttributionEvent> missedUserEvents = new();

    /// <summary>The in-house analytics client, created with the manager.</summary>
    public Api analyticsApi { get; private set; } = null!;

    private IAttributionSdk sdk = null!;
    private bool started;

    public bool isInitialized => userId.Length > 0;

    protected override void OnAwake()
    {
        sdk = PlatformSdks.Current.Attribution;
        analyticsApi = new Api(host);
        // The engine sends no resume notice when the application starts; the client needs one to begin.
        if (!host.IsPaused) analyticsApi.SetPaused(false);
    }

    protected override void Update() => analyticsApi.Tick();

    protected override void OnApplicationPause(bool paused)
    {
        if (analyticsApi.isInitialized)
            analyticsApi.AddEvent(paused ? AppPauseEventName : AppResumeEventName, EventType.core_platform, new InterruptEvent());
        analyticsApi.SetPaused(paused);
    }

    protected override void OnApplicationQuit() => analyticsApi.SaveBackup(wait: true);

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartRoutine(Initialize());
    }

    private IEnumerator Initialize()
    {
        yield return new WaitUntil(() => OnlineManager.instance is { } online && online.HasInternet());
        sdk.GetAttribution(OnAttributionSuccess, OnAttributionError);
        sdk.OnAdNetworkReady(() => adNetworkInitialized = true);
    }

    private void OnAttributionSuccess(AttributionResponse response)
    {
        attributionResponse = response;
        userId = response.userId ?? "";
        analyticsApi.SetUserId(userId);
        sdk.GetAdvertisingId(
            id =>
            {
                advertisingId = id;
                advertisingIdRetrieved = true;
            },
            _ => advertisingIdRetrieved = true);
        if (isInitialized) PublishMissedEvents();
    }

    private void OnAttributionError(string error) =>
        Zelq.Engine.Log.Warning($"[Tracking] Attribution failed: {error}; attribution events stay held back");

    private void PublishMissedEvents()
    {
        foreach (var name in missedStringEvents) sdk.TrackEvent(name);
        missedStringEvents.Clear();
        foreach (var detailed in missedDetailsEvents) sdk.TrackEvent(detailed);
        missedDetailsEvents.Clear();
        foreach (var sdkEvent in missedUserEvents) sdk.TrackEvent(sdkEvent);
        missedUserEvents.Clear();
    }

    /// <summary>A plain named attribution event; held back until the user id is known.</summary>
    public void TrackEvent(string name)
    {
        if (isInitialized) sdk.TrackEvent(name);
        else missedStringEvents.Add(name);
    }

    /// <summary>A detailed attribution event; held back until the user id is known.</summary>
    public void SendDetailedEvent(DetailedAttributionEvent detailed)
    {
        if (isInitialized) sdk.TrackEvent(detailed);
        else missedDetailsEvents.Add(detailed);
    }

    /// <summary>An attribution event object that must wait for the user id.</summary>
    public void SendUserEvent(AttributionEvent sdkEvent)
    {
        if (isInitialized) sdk.TrackEvent(sdkEvent);
        else missedUserEvents.Add(sdkEvent);
    }

    /// <summary>An attribution event object published at once, user id or not.</summary>
    public void SendSdkEvent(AttributionEvent sdkEvent) => sdk.TrackEvent(sdkEvent);
}
