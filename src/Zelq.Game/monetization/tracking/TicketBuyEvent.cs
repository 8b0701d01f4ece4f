using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A ticket the backend accepted: its numbers and what it cost.</summary>
public sealed class TicketBuyEvent : EventObject
{
    public int[] number_combination = [];
    public int cost;
}
