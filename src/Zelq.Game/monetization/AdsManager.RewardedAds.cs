using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Monetization;

public sealed partial class AdsManager
{
    /// <summary>
    /// Rewarded videos: one at a time, each with a close and a reward callback that run at most once,
    /// in whichever order the service's notices come.
    /// </summary>
    public sealed class RewardedAds
    {
        public enum PlayState
        {
            NotPlaying = 0,
            WillPlay = 1,
            Playing = 2,
        }

        private readonly IAdMediationSdk sdk;

        public RewardedAds(IAdMediationSdk sdk) => this.sdk = sdk;

        public PlayState playState { get; private set; } = PlayState.NotPlaying;
        public Action? adClosedCallback { get; private set; }
        public Action? adRewardedCallback { get; private set; }

        internal void RegisterCallbacks()
        {
            sdk.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
            sdk.RewardedVideoOpened += OnOpened;
            sdk.RewardedVideoRewarded += OnRewarded;
            sdk.RewardedVideoClosed += OnClosed;
            sdk.RewardedVideoShowFailed += OnShowFailed;
        }

        internal void UnregisterCallbacks()
        {
            sdk.RewardedVideoAvailabilityChanged -= OnAvailabilityChanged;
            sdk.RewardedVideoOpened -= OnOpened;
            sdk.RewardedVideoRewarded -= OnRewarded;
            sdk.RewardedVideoClosed -= OnClosed;
            sdk.RewardedVideoShowFailed -= OnShowFailed;
        }

        /// <summary>Shows a video unless one is under way or none is available; false when none is shown.</summary>
        public bool RequestRewardedAdd(Action? onClosed, Action? onRewarded)
        {
            if (!ReserveRewardedAdd(onClosed, onRewarded)) return false;
            ShowReserved();
            return true;
        }

        /// <summary>
        /// Takes the next video for these callbacks without showing it yet (the backend opens its ad
        /// session first); <see cref="ShowReserved"/> follows.
        /// </summary>
        public bool ReserveRewardedAdd(Action? onClosed, Action? onRewarded)
        {
            if (playState != PlayState.NotPlaying || !sdk.IsRewardedVideoAvailable()) return false;
            sdk.GetPlacementInfo(rewardedVideoPlacement);
            playState = PlayState.WillPlay;
            adClosedCallback = onClosed;
            adRewardedCallback = onRewarded;
            return true;
        }

        public void ShowReserved() => sdk.ShowRewardedVideo(rewardedVideoPlacement);

        private static void OnAvailabilityChanged(bool available) { }

        private void OnOpened() => playState = PlayState.Playing;

        private void OnRewarded(AdPlacementInfo placement)
        {
            var callback = adRewardedCallback;
            adRewardedCallback = null;
            callback?.Invoke();
        }

        private void OnClosed()
        {
            var callback = adClosedCallback;
            adClosedCallback = null;
            // Free before the callback, so a callback that asks for the next video is not refused.
            playState = PlayState.NotPlaying;
            callback?.Invoke();
        }

        private void OnShowFailed(string error)
        {
            var callback = adClosedCallback;
            adClosedCallback = null;
            adRewardedCallback = null;
            playState = PlayState.NotPlaying;
            Zelq.Engine.Log.Warning($"[Ads] The rewarded video did not show: {error}");
            callback?.Invoke();
        }
    }
}
