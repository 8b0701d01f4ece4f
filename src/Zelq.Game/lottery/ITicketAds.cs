namespace Zelq.Game.Lottery;

/// <summary>What the buy button needs of the rewarded-video ads (found among the running managers).</summary>
public interface ITicketAds
{
    /// <summary>Whether the next purchase needs a watched video first.</summary>
    bool ShouldWatchAdToBuyTicket();

    /// <summary>
    /// Shows a rewarded video; false when none can be shown. Otherwise <paramref name="onRewarded"/>
    /// runs when the reward is earned and <paramref name="onClosed"/> when the video closes.
    /// </summary>
    bool RequestRewardedAd(Action? onClosed, Action? onRewarded);
}
