/*
 * Covers the winners side of the lottery: month ranges and the events inside them, the list of
 * small winning tickets, the winner panel with its prize tiers, the tabbed winners screen and the
 * draw details text. Each test puts events into the fixture's book, often overwriting
 * eventStartTime for an exact moment, and then calls the code under test or steps frames until the
 * views have caught up. The book, canvas and clock all come from one LotteryFixture per test case.
 */
using System.Globalization;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class WinnersTests : IDisposable
{
    private readonly LotteryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cases cover the roll-over into a new year, a February of 28 days and a leap-year
    /// February; the end is the first of the next month in all three.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, "2026-12-01", "2027-01-01")]
    [InlineData(2026, 2, "2026-02-01", "2026-03-01")]
    [InlineData(2028, 2, "2028-02-01", "2028-03-01")]
    public void A_month_runs_from_its_first_midnight_to_the_next_month_s_first_midnight(int year, int month, string start, string end)
    {
        var (s, e) = LoadLastWinningTickets.MonthRange(year, month);
        Assert.Equal((DateTime.Parse(start, CultureInfo.InvariantCulture), DateTime.Parse(end, CultureInfo.InvariantCulture)), (s, e));
        // DateTime equality ignores Kind, so the comparison above would also pass for a local or
        // unspecified time.
        Assert.Equal(DateTimeKind.Utc, s.Kind);
    }

    [Fact]
    public void A_draw_at_midnight_on_new_year_s_day_is_listed_for_december_and_for_january()
    {
        // Sets the start time after the event has been filed. The book holds the same object, so
        // the lookup below sees the new time.
        LotteryEvent At(string id, DateTime t)
        {
            var e = f.Previous(f.Event(id, numbers: [1, 2, 3, 4, 5, 6]));
            e.eventStartTime = t;
            return e;
        }
        At("nov30", new DateTime(2026, 11, 30, 23, 59, 59, DateTimeKind.Utc));
        At("dec1", new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));
        At("dec31", new DateTime(2026, 12, 31, 20, 0, 0, DateTimeKind.Utc));
        At("newyear", new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        At("jan1late", new DateTime(2027, 1, 1, 0, 0, 1, DateTimeKind.Utc));

        var (ds, de) = LoadLastWinningTickets.MonthRange(2026, 12);
        // Both ends of the range are inclusive. The new year draw equals December's end and
        // January's start, so it is in both lists, while nov30 and jan1late miss December by one
        // second each.
        Assert.Equal(["dec1", "dec31", "newyear"], LoadLastWinningTickets.EventsIn(f.Book, ds, de).Select(e => e.id));
        var (js, je) = LoadLastWinningTickets.MonthRange(2027, 1);
        Assert.Equal(["newyear", "jan1late"], LoadLastWinningTickets.EventsIn(f.Book, js, je).Select(e => e.id));
    }

    [Fact]
    public void The_selected_tab_is_marked_and_the_past_draws_follow_it_at_once_or_say_there_are_none()
    {
        var window = f.Canvas.AddChild(new RectView("Winners"));
        window.Place(0, 0, 1080, 1600);
        var screen = WinnersScreenBuilder.Build(window);
        var empty = (TextView)window.Find("PastDraws/Empty")!;
        var rows = (RectView)window.Find("PastDraws/List/Rows")!;
        // Only a daily event is filed, so the weekly tab has nothing to list and must show the
        // empty text.
        f.Previous(f.Event("d", numbers: [1, 2, 3, 4, 5, 6], drawIn: -3600));
        f.Ready();
        f.T.Frames(3);

        Assert.Equal(["DailyDraw"], rows.Children.Select(c => c.name));
        Assert.NotEqual(screen.dailyButton!.Color, screen.weeklyButton!.Color);
        // Remembered from the selected tab, so the later checks compare the two buttons without
        // naming a colour value.
        var gold = screen.dailyButton.Color;

        // Click reports whether the button took it, so this also fails if the tab is not
        // clickable.
        Assert.True(screen.weeklyButton.Click());
        f.T.Frames(3);
        Assert.Equal(gold, screen.weeklyButton.Color);
        Assert.NotEqual(gold, screen.dailyButton.Color);
        // The daily row has to be removed on switching; otherwise it would stay under the weekly
        // tab next to the empty text.
        Assert.Empty(rows.Children);
        Assert.True(empty.activeSelf);
        Assert.Equal(LotteryFixture.Text("string_no_past_draws"), empty.Text);

        f.T.Step(1.5); // the tabs come back after the panels have slid
        Assert.True(screen.dailyButton.Click());
        f.T.Frames(3);
        Assert.Single(rows.Children);
        Assert.False(empty.activeSelf);
    }

    [Fact]
    public void The_list_shows_one_small_ticket_per_drawn_event_with_its_day()
    {
        var container = f.Canvas.AddChild(new RectView("List"));
        var list = f.Canvas.AddComponent(new LoadLastWinningTickets
        {
            winningTicketsContainer = container,
            winningTicketTemplate = () => Small("Daily"),
            winningTicketTemplate_week = () => Small("Weekly"),
        });
        var tue = f.Event("tue", numbers: [9, 8, 7, 6, 5, 4]);
        tue.eventStartTime = new DateTime(2026, 12, 22, 20, 0, 0, DateTimeKind.Utc);
        // Has no drawn numbers, so it must get no ticket: three events go in and two tickets come
        // out.
        var open = f.Event("open");
        var week = f.Event("week", LotteryType.Weekly, numbers: [1, 2, 3, 4, 5, 6]);
        week.eventStartTime = new DateTime(2026, 12, 20, 20, 0, 0, DateTimeKind.Utc);

        var run = f.Canvas.AddComponent(new Runner());
        // SetWinningTickets is a routine that builds the tickets as frames pass, so a component
        // has to run it and a few frames must follow.
        run.StartRoutine(list.SetWinningTickets([tue, open, week]));
        f.T.Frames(3);

        var tickets = container.Children.Select(c => c.GetComponent<WinningTicket>()!).ToArray();
        Assert.Equal(["Daily", "Weekly"], tickets.Select(t => t.node.name));
        Assert.Equal("Tuesday\n22", tickets[0].extractionDay!.Text);
        // A weekly ticket has the word for weekly where a daily one has its weekday; both end with
        // the day of the month.
        Assert.Equal(LotteryFixture.Text("string_weekly") + "\n20", tickets[1].extractionDay!.Text);
        // The numbers run downwards in the event, so this also proves that they are not sorted for
        // display.
        Assert.Equal(["9", "8", "7", "6", "5", "4"], tickets[0].winningNumbersTxt.Select(t => t.Text));
    }

    /// <summary>
    /// An empty component, needed only because a routine has to be started on one.
    /// </summary>
    private sealed class Runner : Zelq.Engine.Component { }

    /// <summary>
    /// The node name tells which template was used, which is how the list test checks the choice
    /// between daily and weekly.
    /// </summary>
    private static WinningTicket Small(string name)
    {
        var view = new RectView(name);
        var ticket = view.AddComponent(new WinningTicket { extractionDay = view.AddChild(new TextView("Day")) });
        for (int i = 0; i < 6; i++) ticket.winningNumbersTxt.Add(view.AddChild(new TextView("N" + i)));
        return ticket;
    }

    [Fact]
    public void A_winner_panel_shows_the_last_finalized_draw_with_winners_per_tier_and_each_tier_s_share()
    {
        var view = f.Canvas.AddChild(new RectView("Panel"));
        TextView T(string n) => view.AddChild(new TextView(n));
        var ticketView = view.AddChild(new RectView("Numbers"));
        var numbers = ticketView.AddComponent(new Ticket());
        for (int i = 0; i < 6; i++) numbers.ticketNumbersTxt.Add(ticketView.AddChild(new TextView("N" + i)));
        var panel = view.AddComponent(new WinnerPanel
        {
            extractedTicket = numbers,
            extractionDate = T("Date"),
            jackpot = T("Jackpot"),
            tier1_wonTickets = T("T1"), tier1_wonAmount = T("A1"),
            tier2_wonTickets = T("T2"), tier2_wonAmount = T("A2"),
            tier3_wonTickets = T("T3"), tier3_wonAmount = T("A3"),
            tier4_wonTickets = T("T4"), tier4_wonAmount = T("A4"),
        });
        var e = f.Previous(f.Event("last", drawIn: -7200, numbers: [30, 2, 17, 45, 8, 11], pool: 2_000_000));
        e.eventStartTime = new DateTime(2026, 12, 22, 20, 3, 0, DateTimeKind.Utc);
        // Starts half a second after the fixture's present time, so it is the newest event in the
        // book but not yet drawn, and the panel must pass over it.
        f.Previous(f.Event("newer-undrawn-by-time", drawIn: 0.5));
        // Groups are read in order and a name may give several hit counts. Five hits gets 2, then
        // 9 from "4 or 5 numbers"; four hits gets 9, then 14. Six hits has a group with 0 winners,
        // which shows as "0" and not as N/A.
        f.Book.lastDailySummary = new PastEventSummary
        {
            winnerGroups =
            [
                new WinnerGroup { name = "6 numbers", number = 0 },
                new WinnerGroup { name = "5 numbers", number = 2 },
                new WinnerGroup { name = "4 or 5 numbers", number = 9 },
                new WinnerGroup { name = "4 numbers", number = 14 },
            ],
        };

        panel.RefreshStats(LotteryType.Daily);

        Assert.Same(e, panel.prevEvent);
        Assert.Equal("Daily draw on 12/22/2026", panel.extractionDate!.Text);
        Assert.Equal(["30", "2", "17", "45", "8", "11"], numbers.ticketNumbersTxt.Select(t => t.Text));
        // A pool of 2,000,000 shows as $20.00, so 100,000 units make one dollar.
        Assert.Equal("Jackpot: $20.00", panel.jackpot!.Text);
        // Later groups naming the same count win; a tier nobody names shows N/A but still its share.
        Assert.Equal(["0", "9", "14", "N/A"], new[] { panel.tier1_wonTickets, panel.tier2_wonTickets, panel.tier3_wonTickets, panel.tier4_wonTickets }.Select(t => t!.Text));
        // The shares are 80, 11, 6 and 3 percent of $20.00 and add up to the whole pool. They are
        // the amount per tier, not per winner: tier 2 shows $2.20 although it has 9 winning
        // tickets.
        Assert.Equal(["$16.00", "$2.20", "$1.20", "$0.60"], new[] { panel.tier1_wonAmount, panel.tier2_wonAmount, panel.tier3_wonAmount, panel.tier4_wonAmount }.Select(t => t!.Text));
    }

    [Fact]
    public void Without_a_finalized_draw_the_panel_keeps_what_it_shows()
    {
        var view = f.Canvas.AddChild(new RectView("Panel"));
        // Only the jackpot text is set. With no draw to show, RefreshStats must return before it
        // touches the other fields, which are null here.
        var panel = view.AddComponent(new WinnerPanel { jackpot = view.AddChild(new TextView("Jackpot", "before")) });
        panel.RefreshStats(LotteryType.Weekly);
        Assert.Equal("before", panel.jackpot!.Text);
        Assert.Null(panel.prevEvent);
    }

    [Fact]
    public void The_details_name_the_draw_s_date_time_and_jackpot_or_say_there_is_no_draw()
    {
        // Checked while the book is still empty.
        Assert.Equal(LotteryFixture.Text("string_no_weekly_information"), ShowLotteryDetails.DetailsText(f.Book, LotteryType.Weekly));
        var e = f.Current(f.Event("d", pool: 500_000));
        e.eventStartTime = new DateTime(2026, 12, 23, 20, 3, 0, DateTimeKind.Utc);
        // The daily details follow this id, so filing the event as current would not be enough by
        // itself.
        f.Book.cachedDailyId = "d";
        // Blank lines separate the four paragraphs: the title first, the date and time third and
        // the jackpot last. The second is not checked beyond being there.
        var parts = ShowLotteryDetails.DetailsText(f.Book, LotteryType.Daily).Split("\n\n");
        Assert.Equal(4, parts.Length);
        Assert.Equal(LotteryFixture.Text("string_daily_lottery"), parts[0]);
        Assert.Contains("12/23/2026", parts[2]);
        Assert.Contains("8:03 PM", parts[2]);
        Assert.Contains("$5.00", parts[3]);
    }
}
