/*
 * Serves ads from the game's own screens and reports their course through events. Both full-screen
 * kinds check that they may run and then go through Play, which stores the screen in Showing; when
 * that screen closes, Ended clears it. Showing is the single slot for full-screen ads, so one
 * playing blocks the next and makes rewarded videos unavailable. Load results, show failures and
 * opening notices go through host.Post, so callers receive them after their own call. An
 * interstitial must be loaded before each showing, while a rewarded video needs no load.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Platform.Ads;

/// <summary>
/// The ad mediation service on a desktop: every ad is the game's own full-screen clip in the window.
/// A rewarded video counts down for <see cref="RewardedSeconds"/>, grants its reward when the countdown
/// runs out and closes when the player closes it; an interstitial counts down for
/// <see cref="InterstitialSeconds"/> and pays nothing; the banner is a strip at the screen's edge.
/// Without a well-formed application key the service serves nothing, as a real one would.
/// </summary>
public sealed class DesktopAdMediation : IAdMediationSdk
{
    public const double RewardedSeconds = 5;
    public const double InterstitialSeconds = 3;
    public const string NetworkName = "desktop";
    public const string RewardedUnit = "rewarded_video";
    public const string InterstitialUnit = "interstitial";
    public const string BannerUnit = "banner";
    public const string RewardName = "reward";
    public const string RewardedCanvasName = "RewardedVideoAd";
    public const string InterstitialCanvasName = "InterstitialAd";
    public const string BannerCanvasName = "BannerAd";

    private readonly GameHost host;
    private readonly bool hasAppKey;
    private bool rewardedEnabled = true;
    /// <summary>
    /// The availability last made known, kept so that the event is raised only on a real change.
    /// </summary>
    private bool lastAvailability;
    /// <summary>
    /// Set by a load and used up by one showing.
    /// </summary>
    private bool interstitialLoaded;
    /// <summary>
    /// Remembered even when no ad is playing, so that an ad started while paused begins on hold.
    /// </summary>
    private bool paused;
    private CanvasView? banner;

    public DesktopAdMediation(GameHost host, string appKey)
    {
        this.host = host;
        // Must be set before the availability is read below, as that depends on it.
        hasAppKey = IsAppKey(appKey);
        if (!hasAppKey)
            Log.Warning("[Ads] The ad application key (setting Keys:AdsAppKey) is not 9 hexadecimal characters; no ads are served.");
        // Records the starting state without raising the event; listeners hear only of later
        // changes.
        lastAvailability = IsRewardedVideoAvailable();
    }

    /// <summary>
    /// The length pattern also rejects null, so All runs only on a string of exactly nine
    /// characters.
    /// </summary>
    private static bool IsAppKey(string? key) => key is { Length: 9 } && key.All(char.IsAsciiHexDigit);

    /// <summary>The full-screen ad playing now, if any.</summary>
    public DesktopAdScreen? Showing { get; private set; }

    /// <summary>Switches the fill of rewarded videos on and off (off: none is available).</summary>
    public bool RewardedVideosEnabled
    {
        get => rewardedEnabled;
        set
        {
            // Stored first, because the announcement works the availability out from it. Switching
            // while an ad plays raises nothing, since the availability is false either way; the
            // change shows when the ad ends.
            rewardedEnabled = value;
            AnnounceAvailability();
        }
    }

    /// <summary>
    /// Looks at the canvas itself too, as it can be destroyed without DestroyBanner being called.
    /// </summary>
    public bool HasBanner => banner is { IsDestroyed: false };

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

    // ---------------------------------------------------------------- rewarded videos

    public bool IsRewardedVideoAvailable() => hasAppKey && rewardedEnabled && Showing == null;

    /// <summary>
    /// Any non-empty name is accepted and earns a reward amount of 1; there is no list of known
    /// placements.
    /// </summary>
    public AdPlacementInfo? GetPlacementInfo(string placementName) =>
        string.IsNullOrEmpty(placementName) ? null : new AdPlacementInfo(placementName, RewardName, 1);

    public void ShowRewardedVideo(string placementName)
    {
        if (!IsRewardedVideoAvailable())
        {
            host.Post(() => RewardedVideoShowFailed?.Invoke("No rewarded video is available."));
            return;
        }
        // A null or empty name gives no placement info, so the video runs under an empty name with
        // the same reward.
        var placement = GetPlacementInfo(placementName) ?? new AdPlacementInfo(placementName ?? "", RewardName, 1);
        var screen = Play(RewardedCanvasName, RewardedSeconds, rewarded: true, RewardedUnit, placement.PlacementName, () => RewardedVideoOpened?.Invoke());
        // The screen raises Finished when the countdown ends and can close only after that, so the
        // reward event comes before the closed event.
        screen.Finished += () => RewardedVideoRewarded?.Invoke(placement);
        screen.Closed += () =>
        {
            // Frees the slot first, so a handler of the closed event can show another ad straight
            // away. The availability event therefore also comes before the closed one.
            Ended(screen);
            RewardedVideoClosed?.Invoke();
        };
    }

    // ---------------------------------------------------------------- interstitials

    public void LoadInterstitial() => host.Post(() =>
    {
        if (!hasAppKey)
        {
            InterstitialLoadFailed?.Invoke("The ad service has no application key.");
            return;
        }
        // Loading is allowed during another ad; the flag then waits, and IsInterstitialReady turns
        // true once that ad ends. A repeated load raises the ready event again but still allows
        // just one showing.
        interstitialLoaded = true;
        InterstitialReady?.Invoke();
    });

    public bool IsInterstitialReady() => interstitialLoaded && Showing == null;

    public void ShowInterstitial(string? placementName)
    {
        if (!IsInterstitialReady())
        {
            host.Post(() => InterstitialShowFailed?.Invoke("No interstitial is loaded."));
            return;
        }
        // Spent before the ad starts, so the next interstitial needs a new load.
        interstitialLoaded = false;
        var screen = Play(InterstitialCanvasName, InterstitialSeconds, rewarded: false, InterstitialUnit, placementName, () => InterstitialOpened?.Invoke());
        screen.Closed += () =>
        {
            // As with rewarded videos, the slot is free by the time the closed event is raised.
            Ended(screen);
            InterstitialClosed?.Invoke();
        };
    }

    // ---------------------------------------------------------------- shared

    private DesktopAdScreen Play(string canvasName, double seconds, bool rewarded, string unit, string? placement, Action opened)
    {
        var screen = DesktopAdScreen.Show(host, canvasName, seconds, rewarded);
        if (paused) screen.SetPaused(true);
        // Set before the announcement, which reads it and so reports rewarded videos as
        // unavailable.
        Showing = screen;
        AnnounceAvailability();
        // The notices come from the service, a moment after the ad appears.
        host.Post(() =>
        {
            // The opened event comes before the impression for the same ad.
            opened();
            ImpressionDataReady?.Invoke(new AdImpression(unit, placement, NetworkName));
        });
        // Callers attach their Finished and Closed handlers after this returns. That is early
        // enough because the countdown moves only in the screen's Update.
        return screen;
    }

    private void Ended(DesktopAdScreen screen)
    {
        // Clears the slot only for the screen that holds it, so a late notice from an earlier ad
        // cannot release a newer one.
        if (Showing == screen) Showing = null;
        AnnounceAvailability();
    }

    private void AnnounceAvailability()
    {
        bool now = IsRewardedVideoAvailable();
        if (now == lastAvailability) return;
        // Saved before the event is raised, so a handler that changes the availability again is
        // compared with the new value.
        lastAvailability = now;
        RewardedVideoAvailabilityChanged?.Invoke(now);
    }

    public void SetPaused(bool isPaused)
    {
        paused = isPaused;
        Showing?.SetPaused(isPaused);
    }

    // ---------------------------------------------------------------- banner

    public void LoadBanner(AdBannerPosition position) => host.Post(() =>
    {
        if (!hasAppKey)
        {
            BannerLoadFailed?.Invoke("The ad service has no application key.");
            return;
        }
        // Removes the previous banner first, which keeps at most one on screen and lets a repeated
        // load move it to the other edge.
        DestroyBanner();
        banner = BuildBanner(position);
        host.PersistentRoot.AddChild(banner);
        ImpressionDataReady?.Invoke(new AdImpression(BannerUnit, null, NetworkName));
        BannerLoaded?.Invoke();
    });

    public void DestroyBanner()
    {
        // Harmless without a banner, which LoadBanner relies on for the first load.
        banner?.Destroy();
        banner = null;
    }

    /// <summary>A standard banner (320 × 50 points, three canvas units a point) at the top or bottom edge.</summary>
    private static CanvasView BuildBanner(AdBannerPosition position)
    {
        // One step below the full-screen ads and on the popup layer, so an ad covers the banner.
        var canvas = new CanvasView(BannerCanvasName, CanvasLayer.Popup, DesktopAdScreen.SortOrder - 1);
        float y = position == AdBannerPosition.Top ? 0f : 1f;
        var strip = canvas.AddChild(new ImageView("Banner")
        {
            Color = Color.Hex("#1B1060"), GradientColor = Color.Hex("#5A1A8C"), GradientDirection = GradientDirection.Horizontal,
            CornerRadius = 18, OutlineColor = Theme.Gold, OutlineThickness = 3, RaycastTarget = true,
        });
        // The same y serves as anchor and pivot, so the strip lines up with its edge: 0 is the top
        // and 1 the bottom. The 12-unit offset changes sign to point inward in both cases.
        strip.Anchor(new Vector2(0.5f, y), new Vector2(960, 150), new Vector2(0, y == 0 ? 12 : -12), new Vector2(0.5f, y));
        strip.AddChild(new TextView("Text", LocalizationManager.instance?.GetString("string_ad_banner") ?? "")
        {
            FontSize = Theme.BodySize, Bold = true, Color = Theme.Gold, AutoSize = true,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        }).Stretch();
        return canvas;
    }
}
