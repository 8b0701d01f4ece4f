using Zelq.Engine;

namespace Zelq.Game.Platform.Attribution;

/// <summary>
/// The attribution service on a desktop: a random user id and advertising id made once and kept in the
/// preferences, an organic install attribution, the ad network reported ready, and events written to
/// the log. Answers arrive on the main thread in a later frame, as a real service's would.
/// </summary>
public sealed class DesktopAttribution : IAttributionSdk
{
    public const string UserIdKey = "attribution.userId";
    public const string AdvertisingIdKey = "attribution.advertisingId";
    public const string OrganicNetwork = "Organic";

    private readonly GameHost host;

    public DesktopAttribution(GameHost host)
    {
        this.host = host;
        UserId = KeptId(UserIdKey);
        AdvertisingId = KeptId(AdvertisingIdKey);
    }

    public string UserId { get; }
    public string AdvertisingId { get; }

    private string KeptId(string key)
    {
        var prefs = host.Preferences;
        var id = prefs.GetString(key);
        if (Guid.TryParse(id, out _)) return id;
        id = Guid.NewGuid().ToString();
        prefs.SetString(key, id);
        prefs.Save();
        return id;
    }

    public void GetAttribution(Action<AttributionResponse> onSuccess, Action<string> onError) =>
        host.Post(() => onSuccess(new AttributionResponse(UserId, networkName: OrganicNetwork, installId: UserId)));

    public void GetAdvertisingId(Action<string> onSuccess, Action<string> onError) =>
        host.Post(() => onSuccess(AdvertisingId));

    public void OnAdNetworkReady(Action callback) => host.Post(callback);

    public void TrackEvent(string name) => Log.Info($"[Tracking] {name}");

    public void TrackEvent(DetailedAttributionEvent detailed) =>
        Log.Info($"[Tracking] {detailed.Name} category={detailed.Category} element={detailed.Element} action={detailed.Action}");

    public void TrackEvent(AttributionEvent sdkEvent) =>
        Log.Info($"[Tracking] {sdkEvent.Name} {string.Join(", ", sdkEvent.Values.Select(v => v.Key + "=" + v.Value))}");
}
