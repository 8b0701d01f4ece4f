/*
 * Covers what follows a draw: CheckTicketsManager fills the popup with the player's tickets and
 * announces an ExtractionResult, CheckTicketsHostBehaviour congratulates on it, and
 * LotteryCheckTicketsPopup closes the event. The constructor builds the views and records each
 * announced result in a list. Tests prepare a drawn event with DrawnDaily, add tickets, and only
 * then choose the event, because the manager works out hits and winnings at that moment. The host
 * reacts in two steps: it learns the result first and appears only when the popup opens.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class CheckTicketsTests : IDisposable
{
    /// <summary>
    /// Deliberately unsorted: the drawn numbers must be shown in this order, while each ticket's
    /// own numbers are shown sorted.
    /// </summary>
    private static readonly int[] Drawn = [42, 7, 19, 23, 31, 5];

    private readonly LotteryFixture f = new();
    private readonly CheckTicketsManager manager;
    private readonly CheckTicketsHostBehaviour hostBehaviour;
    private readonly RectView holder;
    private readonly List<ExtractionResult> results = new();

    public CheckTicketsTests()
    {
        var panel = f.Canvas.AddChild(new RectView("CheckTickets"));
        holder = panel.AddChild(new RectView("Tickets"));
        manager = panel.AddComponent(new CheckTicketsManager
        {
            wonStatusTxt = panel.AddChild(new TextView("Status")),
            dateTxt = panel.AddChild(new TextView("Date")),
            yourTicketsText = panel.AddChild(new TextView("Heading")),
            checkTicketsHolder = holder,
            ticketTemplate = () =>
            {
                // Called for a new ticket view as the manager needs one. A ticket has six numbers,
                // so it gets six backgrounds and six texts, paired by index.
                var view = new RectView("Ticket");
                var ticket = view.AddComponent(new Ticket());
                for (int i = 0; i < 6; i++)
                {
                    ticket.ticketNumbersBg.Add(view.AddChild(new ImageView("Bg" + i)));
                    ticket.ticketNumbersTxt.Add(view.AddChild(new TextView("Number" + i)));
                }
                return ticket;
            },
        });
        for (int i = 0; i < 6; i++) manager.checkTicketsWinningNumbersTxt.Add(panel.AddChild(new TextView("Drawn" + i)));
        var host = panel.AddChild(new RectView("Host"));
        hostBehaviour = panel.AddComponent(new CheckTicketsHostBehaviour
        {
            hostAnim = host,
            hostBubbleTxt = host.AddChild(new TextView("Bubble")),
            congratsEffects =
            [
                new CheckTicketsCongratulation(4, panel.AddChild(new RectView("Effect4"))),
                new CheckTicketsCongratulation(5, panel.AddChild(new RectView("Effect5"))),
            ],
        });
        // The event is static and outlives the test instance, so Dispose has to unregister the
        // same method or later tests would keep adding to this list.
        CheckTicketsManager.WinningExtractionEvent.Register(OnResult);
        f.Ready();
    }

    private void OnResult(ExtractionResult result) => results.Add(result);

    public void Dispose()
    {
        CheckTicketsManager.WinningExtractionEvent.Unregister(OnResult);
        f.Dispose();
    }

    /// <summary>
    /// Read afresh from the holder on each access, in child order, which is the order the player
    /// sees.
    /// </summary>
    private Ticket[] Views => holder.Children.Select(c => c.GetComponent<Ticket>()!).ToArray();

    /// <summary>
    /// Sets up a daily event drawn an hour ago together with its summary. Each group's reward is
    /// shared among its number of winners, so one ticket with 5, 4 or 3 hits earns 333, 250 or 10.
    /// </summary>
    private void DrawnDaily()
    {
        var e = f.Previous(f.Event("d", drawIn: -3600, numbers: Drawn));
        // A fixed date makes the date text predictable: 22/12/2026.
        e.eventStartTime = new DateTime(2026, 12, 22, 20, 3, 0, DateTimeKind.Utc);
        f.Book.lastDailySummary = new PastEventSummary
        {
            winnerGroups =
            [
                new WinnerGroup { name = "5 numbers", number = 3, reward = 1000 },
                new WinnerGroup { name = "4 numbers", number = 2, reward = 500 },
                new WinnerGroup { name = "3 numbers", number = 10, reward = 105 },
            ],
        };
    }

    [Fact]
    public void The_tickets_show_winners_first_numbers_sorted_and_hits_on_yellow_and_the_result_is_announced()
    {
        DrawnDaily();
        f.Ticket("d", 7, 19, 1, 2, 3, 4);    // 2 hits
        f.Ticket("d", 31, 7, 19, 23, 1, 2);  // 4
        f.Ticket("d", 7, 19, 23, 1, 2, 3);   // 3
        f.Ticket("d", 42, 7, 19, 23, 31, 1); // 5
        // Belongs to another event. It has all six numbers, so if it were let in it would lead the
        // list and raise the best hit count to 6.
        f.Ticket("other", 42, 7, 19, 23, 31, 5);

        manager.SetCurrentEventId("d");

        Assert.Equal(["42", "7", "19", "23", "31", "5"], manager.checkTicketsWinningNumbersTxt.Select(t => t.Text));
        // Tickets were added with 2, 4, 3 and 5 hits and must come out best first.
        Assert.Equal([5, 4, 3, 2], manager.ticketsOrderedByMatchTier.Select(t => t.numbers.Intersect(Drawn).Count()));
        var views = Views;
        Assert.Equal(4, views.Length);
        Assert.Equal(["1", "7", "19", "23", "31", "42"], views[0].ticketNumbersTxt.Select(t => t.Text));
        // Marks follow the sorted positions: in 1 7 19 23 31 42 only the leading 1 was not drawn.
        Assert.Equal([false, true, true, true, true, true], Enumerable.Range(0, 6).Select(views[0].IsMarked));
        // The weakest ticket sorts to 1 2 3 4 7 19, so its two hits sit at the end.
        Assert.Equal([false, false, false, false, true, true], Enumerable.Range(0, 6).Select(views[3].IsMarked));
        Assert.Equal("22/12/2026", manager.dateTxt!.Text);
        // Three of the four tickets count as winning, since two hits earn nothing.
        Assert.Equal("Winning tickets: 3", manager.wonStatusTxt!.Text);
        Assert.Equal(LotteryFixture.Text("string_tickets_are"), manager.yourTicketsText!.Text);
        // 1000/3 + 500/2 + 105/10, each by integer division.
        Assert.Equal(new ExtractionResult(5, 333 + 250 + 10), Assert.Single(results));
        Assert.True(f.Book.haveVouchersChanged);
    }

    [Fact]
    public void With_the_last_summary_of_a_later_draw_the_winnings_are_the_server_s_settled_ones()
    {
        DrawnDaily();
        // These numbers differ from the event's own, which marks the summary as that of another
        // draw. Its groups must then not be used; each ticket's settled winValue is summed
        // instead, here 3,000,000 + 40,000.
        f.Book.lastDailySummary!.numbers = [1, 2, 3, 4, 5, 6];
        f.Ticket("d", 42, 7, 19, 23, 31, 1).winValue = 3_000_000; // 5 hits
        f.Ticket("d", 7, 19, 23, 1, 2, 3).winValue = 40_000;      // 3
        f.Ticket("d", 7, 19, 1, 2, 3, 4);                         // 2

        manager.SetCurrentEventId("d");

        Assert.Equal(new ExtractionResult(5, 3_040_000), Assert.Single(results));
        Assert.Equal("Winning tickets: 2", manager.wonStatusTxt!.Text);
    }

    [Fact]
    public void The_host_congratulates_on_three_hits_or_more_naming_the_money_and_showing_that_count_s_effect()
    {
        DrawnDaily();
        f.Ticket("d", 42, 7, 19, 23, 31, 1);
        manager.SetCurrentEventId("d");
        // Choosing the event hands the host its result but does not show it; that waits for
        // OnPopupOpen.
        Assert.False(hostBehaviour.hostAnim!.activeSelf);

        hostBehaviour.OnPopupOpen();
        Assert.True(hostBehaviour.hostAnim.activeSelf);
        // The ticket's share is 1000 / 3 = 333, which the money format of the bubble prints as
        // $0.00.
        Assert.Equal("Congratulations! You matched 5 numbers and won $0.00!", hostBehaviour.hostBubbleTxt!.Text);
        Assert.Equal([false, true], hostBehaviour.congratsEffects.Select(e => e.effectPs.activeSelf));

        hostBehaviour.HideHost();
        // Hiding takes about a second: the host is still active after 0.9 seconds and gone by 1.1.
        f.T.Step(0.9);
        Assert.True(hostBehaviour.hostAnim.activeSelf);
        f.T.Step(0.2);
        Assert.False(hostBehaviour.hostAnim.activeSelf);
    }

    [Fact]
    public void Without_tickets_the_popup_says_so_and_the_host_stays_away()
    {
        DrawnDaily();
        manager.SetCurrentEventId("d");
        Assert.Empty(Views);
        Assert.Equal(LotteryFixture.Text("string_tickets_none"), manager.yourTicketsText!.Text);
        Assert.Equal(LotteryFixture.Text("string_tickets_winning_none"), manager.wonStatusTxt!.Text);
        // A result is announced even without tickets, with zero hits and zero winnings, so
        // listeners hear of each check.
        Assert.Equal(new ExtractionResult(0, 0), Assert.Single(results));
        Assert.False(f.Book.haveVouchersChanged);
        hostBehaviour.OnPopupOpen();
        Assert.False(hostBehaviour.hostAnim!.activeSelf);
    }

    [Fact]
    public void An_unknown_event_leaves_the_popup_as_it_was_and_a_refill_replaces_the_tickets()
    {
        DrawnDaily();
        f.Ticket("d", 1, 2, 3, 4, 6, 8);
        manager.SetCurrentEventId("d");
        // An id the book does not know is ignored: no views are cleared and no second result is
        // announced.
        manager.SetCurrentEventId("nowhere");
        Assert.Single(Views);
        Assert.Single(results);

        f.Ticket("d", 2, 3, 4, 6, 8, 9);
        manager.SetCurrentEventId("d");
        // The frame lets the replaced view go, and counting live views leaves out any that is on
        // its way out. Had the refill appended, there would be three.
        f.T.Frame();
        Assert.Equal(2, Views.Count(v => v.IsAlive));
    }

    [Fact]
    public void After_a_draw_starts_the_automatic_choice_checks_the_cached_daily_event()
    {
        DrawnDaily();
        f.Book.cachedDailyId = "d";
        f.Ticket("d", 42, 7, 19, 1, 2, 3);
        // No id is passed: the manager picks cachedDailyId when the draw starts. The ticket has
        // three hits, worth 105 / 10 = 10.
        DrawingScreenUI.StartedDrawingEvent.NotifyAction();
        Assert.Equal("d", manager.currentId);
        Assert.Equal(new ExtractionResult(3, 10), Assert.Single(results));
    }

    [Fact]
    public void Closing_the_popup_once_finishes_the_event_moves_the_cached_events_on_and_asks_for_the_main_screen()
    {
        DrawnDaily();
        // Replaces the fixed date from DrawnDaily, so that the draw lies just behind the fixture's
        // clock.
        f.Book.previousEventsInternal[0].eventStartTime = f.Now.AddSeconds(-5);
        f.Book.cachedDailyId = "d";
        var next = f.Current(f.Event("next", drawIn: 600));
        var root = f.Canvas.AddChild(new RectView("Root"));
        root.SetActive(false);
        // The component sits on the canvas and not on its root, which is inactive until the popup
        // opens.
        var popup = f.Canvas.AddComponent(new LotteryCheckTicketsPopup { popupRoot = root });
        int finished = 0;
        var screens = new List<Zelq.Game.Ui.LotteryScreenType>();
        void OnFinish() => finished++;
        void OnRequest(Zelq.Game.Ui.LotteryScreenType t) => screens.Add(t);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Register(OnFinish);
        GlobalCallbacks.RequestScreenChangeDlg.Register(OnRequest);

        popup.OpenPopup();
        Assert.True(root.activeSelf);
        // Escape and the direct ClosePopup are two attempts to close one opening. The single
        // finish and single screen request below show that together they count once.
        f.T.Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.KeyPress(Zelq.Engine.Input.Key.Escape));
        f.T.Frames(2);
        popup.ClosePopup();

        Assert.False(root.activeSelf);
        Assert.Equal(1, finished);
        Assert.Equal([Zelq.Game.Ui.LotteryScreenType.MainScreen], screens);
        // Finishing moves the cached daily id from the drawn event to the next open one.
        Assert.Equal(next.id, f.Book.cachedDailyId);
        LotteryCheckTicketsPopup.FinishCurrentEvent.Unregister(OnFinish);
        GlobalCallbacks.RequestScreenChangeDlg.Unregister(OnRequest);
    }
}
