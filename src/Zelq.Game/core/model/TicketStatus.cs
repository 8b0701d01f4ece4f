namespace Zelq.Game.Core.Model;

/// <summary>The list a ticket is stored in; the names are the stored lists' keys.</summary>
public enum TicketStatus
{
    Current = 0,
    Loser = 1,
    Winning = 3,
    Length = 4,
    Invalid = 99,
}
