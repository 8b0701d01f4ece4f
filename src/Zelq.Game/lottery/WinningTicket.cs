using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>A small ticket of the past-draws list: the day of the draw and its numbers.</summary>
public sealed class WinningTicket : Component
{
    public TextView? extractionDay;
    public List<TextView> winningNumbersTxt = new();
}
