namespace Zelq.Game.Platform.Ads;

/// <summary>
/// The ad mediation service: rewarded videos, interstitials and a banner, each with its notices, and a
/// notice for every impression it serves. Notices arrive on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    // Rewarded videos
    bool IsRewardedVideoAvailable();
    /// <summary>What a placement pays; null for a placement the service does not know.</summary>
    AdPlacementInfo? GetPlacementInfo(string placementName);
    void ShowRewardedVideo(string placementName);
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoOpened;
    event Action<AdPlacementInfo>? RewardedVideoRewarded;
    event Action? RewardedVideoClosed;
    event Action<string>? RewardedVideoShowFailed;

    // Interstitials
    void LoadInterstitial();
    bool IsInterstitialReady();
    /// <summary>Shows the loaded interstitial; <paramref name="placementName"/> may be null.</summary>
    void ShowInterstitial(string? placementName);
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action<string>? InterstitialShowFailed;

    // Banner (standard size)
    void LoadBanner(AdBannerPosition position);
    void DestroyBanner();
    event Action? BannerLoaded;
    event Action<string>? BannerLoadFailed;

    /// <summary>Told when the application goes to the background and comes back.</summary>
    void SetPaused(bool paused);

    /// <summary>Raised once for every ad shown to the player.</summary>
    event Action<AdImpression>? ImpressionDataReady;
}
