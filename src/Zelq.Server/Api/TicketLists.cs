/*
 * Sorts a player's tickets into three lists by whether their event is settled and whether they
 * won, then groups each list by event. Build filters the same input once per list and hands each
 * part to Group with the status number that its attempts carry.
 */
using Zelq.Server.Api.Wire;
using Zelq.Server.Storage;

namespace Zelq.Server.Api;

/// <summary>
/// The player's stored ticket lists, derived from the tickets: "Current" until the event is settled,
/// then "Winning" (with the amount won) or "Loser".
/// </summary>
internal static class TicketLists
{
    public const string Current = "Current";
    public const string Loser = "Loser";
    public const string Winning = "Winning";
    public const int Limit = 2000;

    private const int CurrentStatus = 0;
    private const int LoserStatus = 1;
    private const int WinningStatus = 3;

    /// <summary>
    /// The three lists are present even when empty, so a player without tickets still gets each
    /// name with no events.
    /// </summary>
    public static IReadOnlyList<(string Name, TicketListBody List)> Build(IReadOnlyList<TicketListEntry> tickets) =>
    [
        (Current, Group(tickets.Where(t => !t.Settled), CurrentStatus)),
        (Loser, Group(tickets.Where(t => t.Settled && t.Win == 0), LoserStatus)),
        (Winning, Group(tickets.Where(t => t.Settled && t.Win > 0), WinningStatus)),
    ];

    private static TicketListBody Group(IEnumerable<TicketListEntry> tickets, int status)
    {
        // The dictionary holds each event's position in the list, so events keep the order of
        // their first ticket. Tickets of events A, B, A give A with two attempts, then B with one.
        var events = new List<(string Id, List<TicketListBody.Attempt> Attempts)>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in tickets)
        {
            if (!index.TryGetValue(t.EventId, out var i))
            {
                i = events.Count;
                index[t.EventId] = i;
                events.Add((t.EventId, []));
            }
            events[i].Attempts.Add(new TicketListBody.Attempt(t.TicketId.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Numbers, t.Win, status));
        }
        return new TicketListBody(events.Select(e => new TicketListBody.EventTickets(e.Id, e.Attempts)).ToList());
    }
}
