using Zelq.Game.Platform;

namespace Zelq.Game.Monetization;

/// <summary>
/// The attribution side of the ad and offerwall events. These are the service's own event objects, so
/// they go out at once, user id or not.
/// </summary>
public static class AdTrackingEvents
{
    public const string AdSdkName = "FerrowSDK";
    public const string OfferwallSdkName = "PlombaSDK";
    public const string OfferwallNetwork = "Plomba";
    public const string OfferwallPlacement = "PlombaOpen";
    public const string OfferwallLevelElement = "PlombaOpenStart";
    public const string OfferwallShownName = "AdOfferwallShowEvent";

    public static void TrackAdRewardedClickEvent(this TrackingManager tracking, string placement) =>
        tracking.SendSdkEvent(RewardedAd("rewarded_ad_click", placement));

    public static void TrackAdRewardedShowEvent(this TrackingManager tracking, string placement) =>
        tracking.SendSdkEvent(RewardedAd("rewarded_ad_show", placement));

    public static void TrackAdRewardedFinishedEvent(this TrackingManager tracking, string placement, long milliseconds) =>
        tracking.SendSdkEvent(RewardedAd("rewarded_ad_close", placement, milliseconds));

    public static void TrackOfferwallOpened(this TrackingManager tracking)
    {
        tracking.SendSdkEvent(new AttributionEvent("offerwall_show", new Dictionary<string, string>
        {
            ["ad_sdk_name"] = OfferwallSdkName,
            ["ad_network"] = OfferwallNetwork,
            ["ad_placement"] = OfferwallPlacement,
        }));
        tracking.SendSdkEvent(new AttributionEvent("progression_level_start", new Dictionary<string, string>
        {
            ["element"] = OfferwallLevelElement,
            ["level"] = OfferwallPlacement,
        }));
        // Unlike the other plain named events this one is not held back for the user id.
        PlatformSdks.Current.Attribution.TrackEvent(OfferwallShownName);
    }

    private static AttributionEvent RewardedAd(string name, string placement, long? milliseconds = null)
    {
        var values = new Dictionary<string, string>
        {
            ["ad_sdk_name"] = AdSdkName,
            ["ad_network"] = "",
            ["ad_placement"] = placement,
        };
        if (milliseconds is { } ms) values["duration"] = ms.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new AttributionEvent(name, values);
    }
}
