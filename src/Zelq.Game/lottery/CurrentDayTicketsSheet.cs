using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>The sheet of the open daily draw, with the ticket price.</summary>
public sealed class CurrentDayTicketsSheet : DailyTicketsSheet
{
    public TextView? ticketPrice;
}
