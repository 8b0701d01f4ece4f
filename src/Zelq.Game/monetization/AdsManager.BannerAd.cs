using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Monetization;

public sealed partial class AdsManager
{
    public enum BannerState
    {
        InvalidState = 0,
        CanRequest = 1,
        RequestInProgress = 2,
        ActiveBanner = 3,
    }

    /// <summary>The banner at the bottom of the screen: requested, shown once loaded, destroyed on hide.</summary>
    public sealed class BannerAd
    {
        private readonly IAdMediationSdk sdk;

        public BannerAd(IAdMediationSdk sdk) => this.sdk = sdk;

        public BannerState bannerState { get; private set; } = BannerState.InvalidState;

        internal void RegisterCallbacks()
        {
            sdk.BannerLoaded += OnLoaded;
            sdk.BannerLoadFailed += OnLoadFailed;
            bannerState = BannerState.CanRequest;
        }

        internal void UnregisterCallbacks()
        {
            sdk.BannerLoaded -= OnLoaded;
            sdk.BannerLoadFailed -= OnLoadFailed;
        }

        public void ShowBanner()
        {
            if (bannerState != BannerState.CanRequest) return;
            sdk.LoadBanner(AdBannerPosition.Bottom);
            bannerState = BannerState.RequestInProgress;
        }

        public void HideBanner()
        {
            sdk.DestroyBanner();
            // Before the service is up no banner can be requested, hidden or not.
            if (bannerState != BannerState.InvalidState) bannerState = BannerState.CanRequest;
        }

        private void OnLoaded()
        {
            // A banner that arrives after it was hidden again is not wanted any more.
            if (bannerState == BannerState.RequestInProgress) bannerState = BannerState.ActiveBanner;
            else sdk.DestroyBanner();
        }

        private void OnLoadFailed(string error)
        {
            if (bannerState == BannerState.RequestInProgress) bannerState = BannerState.CanRequest;
        }
    }
}
