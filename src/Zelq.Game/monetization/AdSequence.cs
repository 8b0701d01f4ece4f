using Zelq.Game.Economy;

namespace Zelq.Game.Monetization;

/// <summary>
/// When a ticket needs a rewarded video first, and how the profile's counters move. The element of the
/// sequence at the profile's position is the number of tickets bought before the next ad; once the last
/// element is reached it repeats.
/// </summary>
public static class AdSequence
{
    /// <summary>
    /// An ad is due exactly when the count since the last ad equals the element at the current position.
    /// An empty sequence or a position past its end (settings not downloaded, or shortened since) asks
    /// for no ad.
    /// </summary>
    public static bool NeedsAd(IReadOnlyList<int> sequence, PlayerProfileSave profile) =>
        profile.adsSequenceIndex >= 0 && profile.adsSequenceIndex < sequence.Count
        && profile.ticketsAds == sequence[profile.adsSequenceIndex];

    /// <summary>A purchase started from the number picker counts toward the next ad.</summary>
    public static void CountTicketPurchase(PlayerProfileSave profile) => profile.ticketsAds++;

    /// <summary>
    /// A rewarded video of the ticket flow paid its reward: it counts as a ticket, and once the count
    /// passes the current element the position moves on (staying on the last element) and the count
    /// starts again.
    /// </summary>
    public static void CountWatchedAd(IReadOnlyList<int> sequence, PlayerProfileSave profile)
    {
        profile.ticketsAds++;
        int index = profile.adsSequenceIndex;
        if (index < 0 || index >= sequence.Count || profile.ticketsAds <= sequence[index]) return;
        if (index < sequence.Count - 1) profile.adsSequenceIndex = index + 1;
        profile.ticketsAds = 0;
    }
}
