using Zelq.Engine;

namespace Zelq.Game.Lottery;

/// <summary>Finds the running rewarded-video ads manager, if there is one.</summary>
public static class TicketAds
{
    public static ITicketAds? Current => GameHost.Current?.Singletons.All.OfType<ITicketAds>().FirstOrDefault();

    /// <summary>Whether the next purchase needs a watched video; never without an ads manager.</summary>
    public static bool AdRequired => Current?.ShouldWatchAdToBuyTicket() == true;
}
