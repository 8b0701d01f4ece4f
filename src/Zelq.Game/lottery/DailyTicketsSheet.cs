using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>One sheet of the tickets strip: the player's tickets of one draw under its day and date.</summary>
public class DailyTicketsSheet : Component
{
    public RectView? ticketsHolder;
    public TextView? yourTicketsTxt;
    public TextView? dayOfWeekTxt;
    public TextView? dateTxt;
    /// <summary>Shown while the sheet holds no ticket.</summary>
    public TextView? emptyHint;
    public readonly List<Ticket> allTickets = new();

    public RectView sheetView => view;

    public void RefreshEmptyHint() => emptyHint?.SetActive(allTickets.Count == 0);

    /// <summary>Destroys every ticket view of the sheet.</summary>
    public void ClearTickets()
    {
        if (ticketsHolder != null)
            foreach (var child in ticketsHolder.Children.ToArray()) child.Destroy();
        allTickets.Clear();
    }
}
