using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>The sheet of a past draw, with the draw's numbers.</summary>
public sealed class PreviousDayTicketsSheet : DailyTicketsSheet
{
    public List<TextView> extractedNumbers = new();
}
