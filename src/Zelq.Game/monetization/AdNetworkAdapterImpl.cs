/*
 * Subscribes to the mediation service's impression notices and sends each one on as an attribution
 * event through the tracking manager; AdsManager registers it once the ad service is up and
 * unregisters it on destroy.
 */
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Platform.Ads;
using Zelq.Game.Platform.Attribution;

namespace Zelq.Game.Monetization;

/// <summary>Forwards every impression the ad mediation service reports to the attribution service.</summary>
public sealed class AdNetworkAdapterImpl
{
    public const string ImpressionEventName = "ad_impression";

    private IAdMediationSdk? source;

    public void Register(IAdMediationSdk sdk)
    {
        // Dropping any earlier subscription first keeps a repeated Register from sending each
        // impression twice.
        Unregister();
        source = sdk;
        sdk.ImpressionDataReady += Forward;
    }

    public void Unregister()
    {
        if (source != null) source.ImpressionDataReady -= Forward;
        source = null;
    }

    private static void Forward(AdImpression impression) =>
        TrackingManager.instance?.SendSdkEvent(new AttributionEvent(ImpressionEventName, new Dictionary<string, string>
        {
            ["ad_unit"] = impression.AdUnit,
            ["ad_placement"] = impression.Placement ?? "",
            ["ad_network"] = impression.AdNetwork,
        }));
}
