/*
 * Wires a button to a rewarded-video request while enabled, reporting the click before asking and
 * the show only after acceptance.
 */
using Zelq.Engine.UI;
using Zelq.Game.Monetization.Tracking;

namespace Zelq.Game.Monetization;

/// <summary>A developer button that plays a rewarded video outside the ticket flow; its reward does nothing.</summary>
public sealed class TestAds : Zelq.Engine.Component
{
    public const string Placement = "bonus_progress";

    protected override void OnEnable()
    {
        if (node is ButtonView button) button.Clicked += OnClicked;
    }

    /// <summary>
    /// Mirrors OnEnable; without it, re-enabling would subscribe twice and one click would call
    /// PlayAd twice.
    /// </summary>
    protected override void OnDisable()
    {
        if (node is ButtonView button) button.Clicked -= OnClicked;
    }

    public bool PlayAd()
    {
        var tracking = TrackingManager.instance;
        tracking?.TrackAdRewardedClickEvent(Placement);
        // Without an ads manager the comparison sees null, so false is returned as for a refusal.
        if (AdsManager.instance?.RequestRewardedAd(null, null) != true) return false;
        tracking?.TrackAdRewardedShowEvent(Placement);
        return true;
    }

    private void OnClicked() => PlayAd();
}
