/*
 * Replaces the ad service behind IAdMediationSdk so that a test controls both directions. Requests
 * from the game are written as text to Calls and set nothing in motion, while notices go out only
 * when the test calls Send, which raises the matching event. No order between showing, rewarding
 * and closing is enforced, so the test has to play the whole sequence itself.
 */
using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Tests.Monetization;

/// <summary>An ad service whose notices the test sends, in any order, and which records what it was asked.</summary>
internal sealed class ScriptedAds : IAdMediationSdk
{
    /// <summary>
    /// Changed only by the test: neither showing a video nor sending the availability notice
    /// touches it.
    /// </summary>
    public bool Available = true;
    /// <summary>
    /// LoadInterstitial does not set this. A test that sends "interstitial ready" sets it too if
    /// IsInterstitialReady is to agree.
    /// </summary>
    public bool InterstitialLoaded;
    public readonly List<string> Calls = new();

    public bool IsRewardedVideoAvailable() => Available;
    /// <summary>
    /// Knows every placement name and gives each a reward of 1; the null that the return type
    /// allows is not produced.
    /// </summary>
    public AdPlacementInfo? GetPlacementInfo(string placementName)
    {
        Calls.Add("placement " + placementName);
        return new AdPlacementInfo(placementName, "reward", 1);
    }
    public void ShowRewardedVideo(string placementName) => Calls.Add("show " + placementName);
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public bool IsInterstitialReady() => InterstitialLoaded;
    /// <summary>
    /// A missing name is written as "(none)", which keeps it apart from an empty one in Calls.
    /// </summary>
    public void ShowInterstitial(string? placementName) => Calls.Add("show interstitial " + (placementName ?? "(none)"));
    public void LoadBanner(AdBannerPosition position) => Calls.Add("load banner " + position);
    public void DestroyBanner() => Calls.Add("destroy banner");
    public void SetPaused(bool paused) => Calls.Add("paused " + paused);

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<AdPlacementInfo>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action<AdImpression>? ImpressionDataReady;

    /// <summary>Sends one notice by name: opened, rewarded, closed, failed, availability.</summary>
    public void Send(string notice)
    {
        // Handlers run before Send returns, so their effects can be checked at once and their
        // exceptions reach the test. An event without subscribers is skipped.
        switch (notice)
        {
            case "opened": RewardedVideoOpened?.Invoke(); break;
            // The placement is fixed and does not follow the name last passed to
            // ShowRewardedVideo.
            case "rewarded": RewardedVideoRewarded?.Invoke(new AdPlacementInfo("DefaultRewardedVideo", "reward", 1)); break;
            case "closed": RewardedVideoClosed?.Invoke(); break;
            case "failed": RewardedVideoShowFailed?.Invoke("no fill"); break;
            case "availability": RewardedVideoAvailabilityChanged?.Invoke(false); break;
            case "interstitial ready": InterstitialReady?.Invoke(); break;
            case "interstitial load failed": InterstitialLoadFailed?.Invoke("no fill"); break;
            case "interstitial opened": InterstitialOpened?.Invoke(); break;
            case "interstitial closed": InterstitialClosed?.Invoke(); break;
            case "interstitial failed": InterstitialShowFailed?.Invoke("no fill"); break;
            case "banner loaded": BannerLoaded?.Invoke(); break;
            case "banner failed": BannerLoadFailed?.Invoke("no fill"); break;
            case "impression": ImpressionDataReady?.Invoke(new AdImpression("rewarded_video", "DefaultRewardedVideo", "scripted")); break;
            // A misspelt notice fails the test here instead of silently sending nothing.
            default: throw new ArgumentException("Unknown notice " + notice);
        }
    }
}
