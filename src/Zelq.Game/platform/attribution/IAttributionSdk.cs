namespace Zelq.Game.Platform.Attribution;

/// <summary>
/// The attribution and analytics service: the tracking user id and install attribution, the device's
/// advertising id, the ad mediation start-up, and named events. Callbacks arrive on the main thread.
/// </summary>
public interface IAttributionSdk
{
    void GetAttribution(Action<AttributionResponse> onSuccess, Action<string> onError);

    void GetAdvertisingId(Action<string> onSuccess, Action<string> onError);

    /// <summary>Calls back once the ad mediation service is initialized (at once if it already is).</summary>
    void OnAdNetworkReady(Action callback);

    void TrackEvent(string name);

    void TrackEvent(DetailedAttributionEvent detailed);

    void TrackEvent(AttributionEvent sdkEvent);
}
