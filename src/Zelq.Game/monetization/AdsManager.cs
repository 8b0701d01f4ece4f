using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Game.Core;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Monetization;

/// <summary>
/// Wraps the ad mediation service: rewarded videos (the ticket flow asks for them), interstitials and
/// a banner. Once the tracking manager reports the ad service started, the manager listens to its
/// notices; a paid-out rewarded video is reported to the game backend, which credits the vault.
/// </summary>
public sealed partial class AdsManager : PersistentSingleton<AdsManager>
{
    public const string rewardedVideoPlacement = "DefaultRewardedVideo";
    public const string AppKeySetting = "Keys:AdsAppKey";
    /// <summary>The game placement of the ad that unlocks a ticket.</summary>
    public const string TicketPlacement = "buy_ticket";

    private IAdMediationSdk sdk = null!;
    private AdNetworkAdapterImpl? impressionAdapter;
    private bool started;

    public RewardedAds rewardedAds { get; private set; } = null!;
    public InterstitalVideos interstitalVideos { get; private set; } = null!;
    public BannerAd bannerAd { get; private set; } = null!;

    /// <summary>The ad service's application key, a setting.</summary>
    public static string androidAppKey => GameSettings.Current[AppKeySetting];

    /// <summary>True once the manager listens to the ad service's notices.</summary>
    public bool callbacksRegistered { get; private set; }

    protected override void OnAwake()
    {
        sdk = PlatformSdks.Current.AdMediation;
        rewardedAds = new RewardedAds(sdk);
        interstitalVideos = new InterstitalVideos(sdk);
        bannerAd = new BannerAd(sdk);
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        StartRoutine(Initialize());
    }

    private IEnumerator Initialize()
    {
        yield return new WaitUntil(() => TrackingManager.instance is { adNetworkInitialized: true });
        rewardedAds.RegisterCallbacks();
        bannerAd.RegisterCallbacks();
        interstitalVideos.RegisterCallbacks();
        impressionAdapter = new AdNetworkAdapterImpl();
        impressionAdapter.Register(sdk);
        callbacksRegistered = true;
    }

    protected override void OnApplicationPause(bool paused) => sdk.SetPaused(paused);

    protected override void OnDestroy()
    {
        if (!callbacksRegistered) return;
        rewardedAds.UnregisterCallbacks();
        bannerAd.UnregisterCallbacks();
        interstitalVideos.UnregisterCallbacks();
        impressionAdapter?.Unregister();
        callbacksRegistered = false;
    }

    // ---------------------------------------------------------------- rewarded videos

    /// <summary>
    /// Shows a rewarded video. When it pays its reward, the impression is reported to the game backend
    /// first (its answer, the new vault balance, is the online layer's business) and then
    /// <paramref name="onRewarded"/> runs. False when no video is shown.
    /// </summary>
    public bool RequestRewardedAd(Action? onClosed, Action? onRewarded)
    {
        // Before the service is up nobody would hear the video's notices.
        if (!callbacksRegistered) return false;
        var online = OnlineManager.instance;
        if (online is not { isInitialized: true })
            return rewardedAds.RequestRewardedAdd(onClosed, onRewarded);
        // The server pays only a video it opened a session for before the clip started. Without one
        // (the day's videos are used up, or no answer) the video still plays, so the ticket flow it
        // belongs to goes on, and no impression is claimed.
        string? adSession = null;
        if (!rewardedAds.ReserveRewardedAdd(onClosed, () => StartRoutine(ReportImpressionThen(adSession, onRewarded)))) return false;
        StartRoutine(online.StartAdSession(id =>
        {
            adSession = id;
            rewardedAds.ShowReserved();
        }));
        return true;
    }

    private static IEnumerator ReportImpressionThen(string? adSession, Action? onRewarded)
    {
        if (OnlineManager.instance is { } online && adSession is not null)
            yield return online.PostAdImpression(adSession, null);
        onRewarded?.Invoke();
    }

    /// <summary>Whether the next ticket needs a rewarded video first; false while no save record is loaded.</summary>
    public bool ShouldWatchAdToBuyTicket()
    {
        var profile = SaveManager.instance?.saveObject?.ps;
        return profile != null && AdSequence.NeedsAd(adsSequence, profile);
    }

    /// <summary>The published ad settings, as the lottery manager downloaded them; empty until it has.</summary>
    private static IReadOnlyList<int> adsSequence => LotteryManager.instance?.adsSequence ?? (IReadOnlyList<int>)Array.Empty<int>();

    /// <summary>Counts a purchase the number picker starts toward the next ad.</summary>
    public void CountTicketPurchase()
    {
        if (SaveManager.instance?.saveObject?.ps is not { } profile) return;
        AdSequence.CountTicketPurchase(profile);
        SaveManager.instance.RequestSave();
    }

    /// <summary>
    /// The ad of the ticket flow: tracked as clicked, requested, and once it pays its reward tracked as
    /// finished with the time it played, counted, and followed by <paramref name="openNumberPicker"/>.
    /// A refused request does nothing further. False when no video is shown.
    /// </summary>
    public bool WatchAdToBuyTicket(Action openNumberPicker)
    {
        var tracking = TrackingManager.instance;
        tracking?.TrackAdRewardedClickEvent(TicketPlacement);
        long shownAt = 0;
        TimeSpan? playedFor = null;
        bool accepted = RequestRewardedAd(
            onClosed: () => playedFor ??= host.Clock.GetElapsedTime(shownAt),
            onRewarded: () =>
            {
                var played = playedFor ?? host.Clock.GetElapsedTime(shownAt);
                TrackingManager.instance?.TrackAdRewardedFinishedEvent(TicketPlacement, (long)played.TotalMilliseconds);
                if (SaveManager.instance?.saveObject?.ps is { } profile)
                {
                    AdSequence.CountWatchedAd(adsSequence, profile);
                    SaveManager.instance.RequestSave();
                }
                openNumberPicker();
            });
        if (!accepted) return false;
        tracking?.TrackAdRewardedShowEvent(TicketPlacement);
        shownAt = host.Clock.GetTimestamp();
        return true;
    }

    // ---------------------------------------------------------------- interstitials and banner

    /// <summary>Shows an interstitial without a placement name; false when none is shown.</summary>
    public bool RequestInterstial(Action? onFinished) => interstitalVideos.ShowInterstitialAd(onFinished, null);

    public void ShowBanner() => bannerAd.ShowBanner();

    public void HideBanner() => bannerAd.HideBanner();

    public BannerState GetBannerState() => bannerAd.bannerState;
}
