namespace Zelq.Game.Payouts;

/// <summary>
/// The ticket-check popup as the wallet listener opens it at start-up: shows the popup, checks the
/// given event's tickets and lets the popup's host react to the result.
/// </summary>
public interface ITicketCheckOpener
{
    void OpenTicketCheck(string? eventId);
}
