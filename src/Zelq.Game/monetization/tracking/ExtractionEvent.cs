using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The result of a draw for the player: the winning numbers, the best hit count and the vouchers won.</summary>
public sealed class ExtractionEvent : EventObject
{
    public int[] winner_combination = [];
    public string kind_of_win = "";
    public int value;
}
