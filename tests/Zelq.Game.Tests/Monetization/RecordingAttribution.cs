using Zelq.Engine;
using Zelq.Game.Platform.Attribution;

namespace Zelq.Game.Tests.Monetization;

/// <summary>An attribution service that answers with a given attribution (or not at all) and records every event.</summary>
internal sealed class RecordingAttribution(GameHost host, AttributionResponse? response) : IAttributionSdk
{
    public readonly List<string> Sent = new();

    /// <summary>The event objects among them, with their values.</summary>
    public readonly List<AttributionEvent> Objects = new();

    public void GetAttribution(Action<AttributionResponse> onSuccess, Action<string> onError)
    {
        if (response is { } answer) host.Post(() => onSuccess(answer));
    }

    public void GetAdvertisingId(Action<string> onSuccess, Action<string> onError) => host.Post(() => onSuccess("ad-id-1"));

    public void OnAdNetworkReady(Action callback) => host.Post(callback);

    public void TrackEvent(string name) => Sent.Add(name);

    public void TrackEvent(DetailedAttributionEvent detailed) => Sent.Add(detailed.Name);

    public void TrackEvent(AttributionEvent sdkEvent)
    {
        Objects.Add(sdkEvent);
        Sent.Add(sdkEvent.Name + (sdkEvent.Values.TryGetValue("ad_placement", out var placement) ? " " + placement : ""));
    }
}
