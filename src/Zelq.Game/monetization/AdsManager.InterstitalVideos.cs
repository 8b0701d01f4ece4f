/*
 * Keeps one interstitial loaded ahead and allows one show at a time. RegisterCallbacks subscribes
 * to the service and requests the first load. ShowInterstitialAd then moves playState to WillPlay,
 * the opened notice to Playing, and a close or failed show back to NotPlaying, which requests the
 * next ad before the caller's callback runs.
 */
using Zelq.Game.Platform.Ads;

namespace Zelq.Game.Monetization;

public sealed partial class AdsManager
{
    /// <summary>Interstitials: one loaded ahead, shown on request, the next one loaded once it is over.</summary>
    public sealed class InterstitalVideos
    {
        public enum PlayState
        {
            NotInitialized = -1,
            NotPlaying = 0,
            WillPlay = 1,
            Playing = 2,
        }

        private readonly IAdMediationSdk sdk;

        public InterstitalVideos(IAdMediationSdk sdk) => this.sdk = sdk;

        public PlayState playState { get; private set; } = PlayState.NotInitialized;
        public Action? videoResultCallback { get; private set; }

        internal void RegisterCallbacks()
        {
            sdk.InterstitialOpened += OnOpened;
            sdk.InterstitialClosed += OnFinished;
            sdk.InterstitialShowFailed += OnShowFailed;
            SetState(PlayState.NotPlaying);
        }

        internal void UnregisterCallbacks()
        {
            sdk.InterstitialOpened -= OnOpened;
            sdk.InterstitialClosed -= OnFinished;
            sdk.InterstitialShowFailed -= OnShowFailed;
        }

        /// <summary>
        /// Entering NotPlaying also clears the callback and requests a load, so a stray call with
        /// that state would lose a pending callback.
        /// </summary>
        private void SetState(PlayState state)
        {
            playState = state;
            if (state != PlayState.NotPlaying) return;
            videoResultCallback = null;
            sdk.LoadInterstitial();
        }

        /// <summary>Shows the loaded interstitial; false unless one is ready and none is under way.</summary>
        public bool ShowInterstitialAd(Action? callback, string? placementName)
        {
            if (!sdk.IsInterstitialReady() || playState != PlayState.NotPlaying) return false;
            // State and callback are set before the service is called, so a notice raised during
            // that call already finds them.
            playState = PlayState.WillPlay;
            videoResultCallback = callback;
            sdk.ShowInterstitial(string.IsNullOrEmpty(placementName) ? null : placementName);
            return true;
        }

        private void OnOpened() => playState = PlayState.Playing;

        private void OnShowFailed(string error)
        {
            Zelq.Engine.Log.Warning($"[Ads] The interstitial did not show: {error}");
            // A failed show ends like a closed one, so the caller's callback still runs.
            OnFinished();
        }

        private void OnFinished()
        {
            // Only a show under way ends; a stray notice must not load another one.
            if (playState is not (PlayState.WillPlay or PlayState.Playing)) return;
            // Copied before SetState clears it, and run afterwards, so a callback that requests
            // another interstitial finds NotPlaying.
            var callback = videoResultCallback;
            SetState(PlayState.NotPlaying);
            callback?.Invoke();
        }
    }
}
