/*
 * Pins down how TicketCheck scores lottery tickets: MatchedNumbers finds a ticket's hits, and Run
 * orders a batch, counts its winners and adds up their vouchers. The tests call these methods
 * directly with the same drawn numbers, so they need no fixture, clock or set-up order. T and
 * Summary build the inputs, and where order matters the expected lists hold the very tickets
 * passed in.
 */
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class TicketCheckTests
{
    /// <summary>
    /// Unsorted, with 5 last, so hits returned in ticket order can be told apart from hits in drawn
    /// order.
    /// </summary>
    private static readonly int[] Drawn = [7, 19, 23, 31, 42, 5];

    private static LotteryTicket T(params int[] n) => new() { id = string.Join("-", n), numbers = n };

    /// <summary>
    /// The hit count a group pays for is carried only in its name text; number is how many winners
    /// share the reward.
    /// </summary>
    private static PastEventSummary Summary(params (string Name, int Number, int Reward)[] groups) => new()
    {
        winnerGroups = groups.Select(g => new WinnerGroup { name = g.Name, number = g.Number, reward = g.Reward }).ToList(),
    };

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 8, 9 }, new int[0])]
    [InlineData(new[] { 42, 1, 7, 2, 3, 4 }, new[] { 42, 7 })]
    [InlineData(new[] { 7, 7, 19, 19, 1, 2 }, new[] { 7, 19 })]
    [InlineData(new[] { 5, 42, 31, 23, 19, 7 }, new[] { 5, 42, 31, 23, 19, 7 })]
    public void Hits_are_the_distinct_ticket_numbers_among_the_drawn_ones_in_ticket_order(int[] ticket, int[] expected) =>
        Assert.Equal(expected, TicketCheck.MatchedNumbers(ticket, Drawn));

    [Fact]
    public void Without_winning_numbers_nothing_hits()
    {
        Assert.Empty(TicketCheck.MatchedNumbers([1, 2, 3], null));
        Assert.Empty(TicketCheck.MatchedNumbers([1, 2, 3], []));
        Assert.Empty(TicketCheck.MatchedNumbers(null, Drawn));
    }

    [Fact]
    public void Winners_come_first_the_best_at_the_top_and_losers_keep_their_order()
    {
        // Two hits are below the winning line of three, so this ticket stays among the losers,
        // ahead of none as in the input.
        var two = T(7, 19, 1, 2, 3, 4);
        var four = T(7, 19, 23, 31, 1, 2);
        var three = T(7, 19, 23, 1, 2, 3);
        var five = T(7, 19, 23, 31, 42, 1);
        var none = T(1, 2, 3, 4, 6, 8);
        var result = TicketCheck.Run([two, four, none, three, five], Drawn, null);

        Assert.Equal([five, four, three, two, none], result.ordered);
        Assert.Equal((5, 3, 0), (result.highestMatchedNumbers, result.winningTickets, result.wonVouchers));
    }

    [Fact]
    public void A_later_winner_that_does_not_beat_the_best_goes_second_before_earlier_ones()
    {
        var fourA = T(7, 19, 23, 31, 1, 2);
        var threeA = T(7, 19, 23, 1, 2, 3);
        var threeB = T(7, 19, 42, 1, 2, 3);
        // fourA sets the best at 4. threeA goes in behind it, then threeB takes that second place
        // and pushes threeA to third.
        var result = TicketCheck.Run([fourA, threeA, threeB], Drawn, null);
        Assert.Equal([fourA, threeB, threeA], result.ordered);
    }

    [Fact]
    public void Every_group_naming_the_hit_count_pays_its_reward_shared_by_integer_division()
    {
        // No ticket here hits six, so the 900,000 group must not count; the group with number 0
        // must not cause a division by zero.
        var summary = Summary(("6 numbers", 1, 900_000), ("4 numbers", 3, 1000), ("bonus for 4", 2, 5), ("3 numbers", 0, 700), ("3 numbers", 4, 10));
        var four = T(7, 19, 23, 31, 1, 2);
        var three = T(7, 19, 23, 1, 2, 3);

        var result = TicketCheck.Run([four, three, T(1, 2, 3, 4, 6, 8)], Drawn, summary);

        // 1000 / 3 = 333 and 5 / 2 = 2 for four hits; the empty three-hit group adds nothing, 10 / 4 = 2.
        Assert.Equal(333 + 2 + 2, result.wonVouchers);
        Assert.Equal(2, result.winningTickets);
    }

    [Fact]
    public void Without_a_summary_hits_and_order_are_still_produced_but_nothing_is_won()
    {
        var result = TicketCheck.Run([T(7, 19, 23, 31, 42, 5)], Drawn, null);
        Assert.Equal((6, 1, 0), (result.highestMatchedNumbers, result.winningTickets, result.wonVouchers));
    }

    [Fact]
    public void No_tickets_nothing_won()
    {
        // The summary has a paying group, so the zero vouchers come from having no tickets.
        var result = TicketCheck.Run([], Drawn, Summary(("3 numbers", 1, 10)));
        Assert.Empty(result.ordered);
        Assert.Equal((0, 0, 0), (result.highestMatchedNumbers, result.winningTickets, result.wonVouchers));
    }
}
