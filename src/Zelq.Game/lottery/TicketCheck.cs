using Zelq.Game.Core.Model;

namespace Zelq.Game.Lottery;

/// <summary>
/// The result of checking an event's tickets against its winning numbers: the tickets in display
/// order, the best hit count among winners, the number of winning tickets and the vouchers won.
/// </summary>
public sealed record TicketCheck(IReadOnlyList<LotteryTicket> ordered, int highestMatchedNumbers, int winningTickets, int wonVouchers)
{
    /// <summary>Fewest hits that win.</summary>
    public const int MinimumMatched = 3;

    /// <summary>
    /// The distinct numbers of the ticket that are among the winning numbers, in the ticket's order.
    /// No winning numbers, no hits.
    /// </summary>
    public static List<int> MatchedNumbers(IEnumerable<int>? ticketNumbers, IReadOnlyCollection<int>? winningNumbers)
    {
        var hits = new List<int>();
        if (ticketNumbers == null || winningNumbers is not { Count: > 0 }) return hits;
        foreach (int n in ticketNumbers)
            if (winningNumbers.Contains(n) && !hits.Contains(n)) hits.Add(n);
        return hits;
    }

    /// <summary>
    /// Orders the tickets and adds up the winnings. A ticket with at least
    /// <paramref name="minimumMatched"/> hits wins: every winner group whose name holds its hit count in
    /// digits pays it the group's reward shared evenly (integer division) among the group's winners.
    /// A winner that raises the best hit count goes first, any other winner second, losers keep their
    /// order at the end.
    /// </summary>
    public static TicketCheck Run(IEnumerable<LotteryTicket> tickets, IReadOnlyCollection<int>? winningNumbers,
        PastEventSummary? summary, int minimumMatched = MinimumMatched)
    {
        var ordered = new List<LotteryTicket>();
        int highest = 0, winners = 0;
        long won = 0;
        foreach (var ticket in tickets)
        {
            int h = MatchedNumbers(ticket.numbers, winningNumbers).Count;
            if (h < minimumMatched)
            {
                ordered.Add(ticket);
                continue;
            }
            string digits = h.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var group in summary?.winnerGroups ?? [])
                if (group != null && group.number >= 1 && group.name != null && group.name.Contains(digits, StringComparison.Ordinal))
                    won += group.reward / group.number;
            winners++;
            if (h > highest)
            {
                ordered.Insert(0, ticket);
                highest = h;
            }
            else
            {
                ordered.Insert(1, ticket);
            }
        }
        // Vouchers are an int32 everywhere else; an absurd summary must not wrap round to a negative win.
        return new TicketCheck(ordered, highest, winners, (int)Math.Clamp(won, 0, int.MaxValue));
    }
}
