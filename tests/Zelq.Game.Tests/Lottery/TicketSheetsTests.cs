/*
 * Drives the tickets screen end to end: a strip of sheets for today, past daily draws, the latest
 * weekly draw and the last winners, moved by arrows, swipes and a menu event. The constructor
 * builds the view tree and wires TicketsManager to TicketsNavigation. A test then fills the
 * fixture's book, calls LoadDailyTicketsSheets, which reads that book to fill the sheets, and
 * afterwards clicks or swipes. Slides need time, so tests step the fixture's clock before checking
 * currentDay or the strip's position.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Input;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Lottery;

/// <summary>
/// xUnit creates a new instance for each test case, so the fixture and the view tree are not shared
/// between cases.
/// </summary>
public class TicketSheetsTests : IDisposable
{
    // The test host starts on Wednesday, 23 December 2026, 12:00 UTC.
    private readonly LotteryFixture f = new();
    private readonly TicketsManager manager;
    private readonly TicketsNavigation navigation;
    /// <summary>
    /// Both the parent of the sheets and the view that slides: its AnchoredPosition.X is 0 on
    /// today's sheet and grows by 1500 for each sheet to the left.
    /// </summary>
    private readonly RectView strip;
    private readonly TextView label;

    public TicketSheetsTests()
    {
        var window = f.Canvas.AddChild(new RectView("TicketsScreen"));
        window.Stretch();
        // Carries the navigation component and is the raycast target, so pointer input over the
        // strip has something to land on.
        var viewport = window.AddChild(new RectView("Strip") { RaycastTarget = true });
        viewport.Stretch();
        strip = viewport.AddChild(new RectView("Sheets"));
        strip.Stretch();
        label = window.AddChild(new TextView("Count"));
        // Today's sheet is one fixed instance put into the strip beforehand, while past sheets
        // come from the template delegates. The node names Current, Day and Week later show which
        // source a sheet came from.
        var current = Sheet<CurrentDayTicketsSheet>("Current");
        current.node.SetParent(strip);
        manager = window.AddComponent(new TicketsManager
        {
            navigationContainer = strip,
            currentDayTicketsSheet = current,
            previousDayTicketsTemplate = () => Past("Day"),
            previousWeekTicketsTemplate = () => Past("Week"),
            lastWinnersTemplate = () => Sheet<DailyTicketsSheet>("LastWinners"),
            ticketTemplate = TicketView,
            ticketWeekTemplate = TicketView,
            yourTicketsLabels = [label],
        });
        navigation = viewport.AddComponent(new TicketsNavigation
        {
            strip = strip,
            leftBtn = window.AddChild(new ButtonView("Left")),
            rightBtn = window.AddChild(new ButtonView("Right")),
            leftBtnTxt = window.AddChild(new TextView("LeftText")),
            rightBtnTxt = window.AddChild(new TextView("RightText")),
            sheets = manager,
        });
        // Manager and navigation refer to each other, so this half of the link has to wait until
        // both exist. Ready follows once the wiring is complete.
        manager.navigation = navigation;
        f.Ready();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a bare sheet whose text fields are child views, so tests can read the texts straight
    /// from the component.
    /// </summary>
    private static T Sheet<T>(string name) where T : DailyTicketsSheet, new()
    {
        var view = new RectView(name);
        view.Stretch();
        return view.AddComponent(new T
        {
            ticketsHolder = view.AddChild(new RectView("Tickets")),
            yourTicketsTxt = view.AddChild(new TextView("Count")),
            dayOfWeekTxt = view.AddChild(new TextView("Day")),
            dateTxt = view.AddChild(new TextView("Date")),
        });
    }

    /// <summary>
    /// Adds the six text views for the drawn numbers, which the today sheet lacks. They are filled
    /// by index, so the list order is the display order.
    /// </summary>
    private static PreviousDayTicketsSheet Past(string name)
    {
        var sheet = Sheet<PreviousDayTicketsSheet>(name);
        for (int i = 0; i < 6; i++) sheet.extractedNumbers.Add(sheet.view.AddChild(new TextView("Drawn" + i)));
        return sheet;
    }

    /// <summary>
    /// Background i and text i belong to the same number, which is why IsMarked(i) can be compared
    /// with the text at index i.
    /// </summary>
    private static Ticket TicketView()
    {
        var view = new RectView("Ticket");
        var ticket = view.AddComponent(new Ticket());
        for (int i = 0; i < 6; i++)
        {
            ticket.ticketNumbersBg.Add(view.AddChild(new ImageView("Bg" + i)));
            ticket.ticketNumbersTxt.Add(view.AddChild(new TextView("N" + i)));
        }
        return ticket;
    }

    private LotteryEvent PastDaily(string id, int daysAgo, int[]? numbers = null)
    {
        // The clock stands at 12:00, so the extra eight hours put the draw at 20:00 UTC: daysAgo 1
        // gives -57,600 seconds, Tuesday at 20:00. Leaving numbers null gives a past draw without
        // results.
        var e = f.Previous(f.Event(id, drawIn: -daysAgo * 86400 + 8 * 3600, numbers: numbers));
        return e;
    }

    /// <summary>
    /// Tuesday to Saturday keep their DayOfWeek values 2 to 6. Sunday (0) becomes 7 and Monday (1)
    /// becomes 8, leaving 1 and lower for the sheets further left.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 8)]
    [InlineData(DayOfWeek.Tuesday, 2)]
    [InlineData(DayOfWeek.Wednesday, 3)]
    [InlineData(DayOfWeek.Thursday, 4)]
    [InlineData(DayOfWeek.Friday, 5)]
    [InlineData(DayOfWeek.Saturday, 6)]
    [InlineData(DayOfWeek.Sunday, 7)]
    public void Today_s_sheet_sits_at_the_weekday_with_sunday_and_monday_closing_the_week(DayOfWeek day, int position) =>
        Assert.Equal(position, TicketsStrip.TodayPosition(day));

    /// <summary>
    /// The number of daily sheets is today's position minus one: Monday 8 gives 7, Wednesday 3
    /// gives 2, Tuesday 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(21, 7)] // Monday: the whole last week
    [InlineData(23, 2)] // Wednesday: Tuesday and Monday
    [InlineData(27, 6)] // Sunday
    [InlineData(22, 1)] // Tuesday: Monday only
    public void The_past_sheets_are_the_latest_daily_draws_one_per_earlier_position_then_the_latest_weekly(int day, int dailies)
    {
        // Needs its own fixture because the weekday under test is the day its clock starts on.
        using var g = new LotteryFixture(new DateTimeOffset(2026, 12, day, 12, 0, 0, TimeSpan.Zero), texts: false);
        // Nine past draws are more than the largest expected count of seven, so the Monday case
        // also proves the cut-off.
        for (int ago = 1; ago <= 9; ago++) g.Previous(g.Event("d" + ago, drawIn: -ago * 86400));
        g.Previous(g.Event("w-old", LotteryType.Weekly, drawIn: -9 * 86400));
        g.Previous(g.Event("w", LotteryType.Weekly, drawIn: -2 * 86400));
        // Filed among the previous events but drawn an hour from now, so it must be left out even
        // though it is the newest.
        g.Previous(g.Event("later", drawIn: 3600));

        var ids = TicketsStrip.PastSheetEvents(g.Book, g.Now).Select(e => e.id);
        Assert.Equal(Enumerable.Range(1, dailies).Select(i => "d" + i).Append("w"), ids);
    }

    [Fact]
    public void With_several_draws_a_day_each_sheet_names_its_draw_time_as_well()
    {
        // A draw every ten minutes: the open one draws in ten minutes, two were drawn before it today.
        var open = f.Current(f.Event("open", drawIn: 600 + 180));
        f.Book.cachedDailyId = open.id;
        f.Previous(f.Event("earlier", drawIn: -600 + 180, numbers: [1, 2, 3, 4, 5, 6]));
        f.Previous(f.Event("earliest", drawIn: -1200 + 180, numbers: [1, 2, 3, 4, 5, 6]));

        manager.LoadDailyTicketsSheets();

        // The drawIn values above carry 180 extra seconds, yet the expected labels are for +10,
        // -10 and -20 minutes: the time shown on a sheet is three minutes before the drawIn passed
        // to the fixture. The label uses local time, so the expectation converts too.
        string At(int minutes) => "Wednesday " + Zelq.Game.Ui.UiText.ShortTime(TimeZoneInfo.ConvertTimeFromUtc(f.Now.AddMinutes(minutes), TimeZoneInfo.Local));
        Assert.Equal([At(10), At(-10), At(-20)], manager.dailyTicketsSheets.Take(3).Select(s => s.dayOfWeekTxt!.Text));
    }

    [Fact]
    public void On_a_wednesday_the_strip_runs_today_tuesday_monday_weekly_last_winners_and_the_left_arrow_names_tuesday()
    {
        var today = f.Current(f.Event("today", drawIn: 3600, price: 25));
        // The current sheet finds its draw through this id, so it must be set before the sheets
        // are loaded.
        f.Book.cachedDailyId = today.id;
        PastDaily("tue", 1, [12, 3, 44, 27, 9, 31]);
        PastDaily("mon", 2);
        f.Previous(f.Event("week", LotteryType.Weekly, drawIn: -3 * 86400));
        f.Ticket("tue", 44, 1, 12, 2, 27, 5);
        f.Ticket("today", 8, 6, 4, 2, 10, 12);

        manager.LoadDailyTicketsSheets();

        var sheets = manager.dailyTicketsSheets;
        Assert.Equal(["Current", "Day", "Day", "Week"], sheets.Select(s => s.node.name));
        Assert.Equal(["Wednesday", "Tuesday", "Monday", LotteryFixture.Text("string_weekly")], sheets.Select(s => s.dayOfWeekTxt!.Text));
        // Sheets lie 1500 apart to the left, in list order. The last winners sheet is not in
        // dailyTicketsSheets, but takes the next free place: four sheets end at -4500, so it sits
        // at -6000.
        Assert.Equal([0f, -1500f, -3000f, -4500f, -6000f], sheets.Select(s => s.sheetView.AnchoredPosition.X).Append(manager.lastWinnersSheet!.sheetView.AnchoredPosition.X));
        Assert.Same(manager.lastWinnersSheet!.node, strip.Children[^1]);
        Assert.Equal("Your tickets (1)", sheets[0].yourTicketsTxt!.Text);
        // Counts today's ticket only; with Tuesday's ticket included it would read 2.
        Assert.Equal("Your tickets: 1", label.Text);
        Assert.Equal("Your tickets (0)", sheets[2].yourTicketsTxt!.Text);

        // Tuesday's draw: its numbers in the backend's order, the ticket sorted, three hits on yellow.
        var tuesday = (PreviousDayTicketsSheet)sheets[1];
        Assert.Equal(["12", "3", "44", "27", "9", "31"], tuesday.extractedNumbers.Select(t => t.Text));
        var ticket = Assert.Single(tuesday.allTickets);
        Assert.Equal(["1", "2", "5", "12", "27", "44"], ticket.ticketNumbersTxt.Select(t => t.Text));
        Assert.Equal([false, false, false, true, true, true], Enumerable.Range(0, 6).Select(ticket.IsMarked));
        // Monday's draw has no numbers yet.
        Assert.All(((PreviousDayTicketsSheet)sheets[2]).extractedNumbers, t => Assert.Equal("?", t.Text));
        // Nothing is marked on the open draw's tickets.
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(sheets[0].allTickets[0].IsMarked(i)));

        // Wednesday is position 3, and each sheet to the left is one lower: Tuesday 2, Monday 1,
        // weekly 0, last winners -1. That last value is leftmostDay.
        Assert.Equal(3, navigation.today);
        Assert.Equal("Tuesday", navigation.leftBtnTxt!.Text);
        Assert.True(navigation.leftBtn!.activeSelf);
        Assert.False(navigation.rightBtn!.activeSelf);
        Assert.Equal(-1, navigation.leftmostDay);
    }

    [Fact]
    public void The_arrows_slide_one_sheet_at_a_time_down_to_the_last_winners_and_back()
    {
        f.Book.cachedDailyId = f.Current(f.Event("today", drawIn: 3600)).id;
        PastDaily("tue", 1);
        PastDaily("mon", 2);
        f.Previous(f.Event("week", LotteryType.Weekly, drawIn: -3 * 86400));
        manager.LoadDailyTicketsSheets();

        // Each row is the state after one more step left: the day reached and the names on the two
        // arrows. The empty Left in the last row is not compared, because that arrow is hidden
        // there.
        var expected = new (int Day, string Left, string Right)[]
        {
            (2, "Monday", "Wednesday"), (1, LotteryFixture.Text("string_weekly"), "Tuesday"),
            (0, LotteryFixture.Text("string_last_winners"), "Monday"), (-1, "", LotteryFixture.Text("string_weekly")),
        };
        foreach (var (day, left, right) in expected)
        {
            navigation.leftBtn!.Click();
            navigation.leftBtn.Click(); // ignored while the slide runs
            // A slide lasts movementDuration, one second, so 1.05 lets it finish before the next
            // click.
            f.T.Step(1.05);
            Assert.Equal(day, navigation.currentDay);
            // The strip moves right to bring in a sheet on its left: on day -1 it stands at (3 +
            // 1) * 1500 = 6000, cancelling the last winners sheet's -6000.
            Assert.Equal((3 - day) * 1500f, strip.AnchoredPosition.X, 3);
            Assert.Equal(right, navigation.rightBtnTxt!.Text);
            if (day > -1) Assert.Equal(left, navigation.leftBtnTxt!.Text);
        }
        Assert.False(navigation.leftBtn!.activeSelf);
        // A call made directly, past the hidden button, must still stop at leftmostDay without
        // starting a slide.
        navigation.MoveLeft();
        Assert.False(navigation.moveTickets);

        // The tickets menu button brings the strip back to today one sheet at a time, at double speed.
        LotteryMenuButton.MenuButtonClickEvent.NotifyAction(LotteryScreenType.Tickets);
        // Four sheets back from -1 to 3 at half a second each, plus 0.2 seconds for the frames
        // between slides.
        f.T.Step(4 * 0.5 + 0.2);
        Assert.Equal((3, 0f), (navigation.currentDay, strip.AnchoredPosition.X));
        Assert.Equal(0f, strip.AnchoredPosition.X, 3);
        // The faster return must not leave its shorter duration behind for later arrow clicks.
        Assert.Equal(1f, navigation.movementDuration);
    }

    [Fact]
    public void With_fewer_draws_than_positions_the_strip_ends_at_the_last_winners_sheet_actually_there()
    {
        f.Book.cachedDailyId = f.Current(f.Event("today", drawIn: 3600)).id;
        PastDaily("tue", 1);
        manager.LoadDailyTicketsSheets();

        // Only one past draw exists: today is 3, Tuesday 2, and the last winners sheet follows
        // directly at 1. The end is therefore reached after two steps, at 2 * 1500 = 3000.
        Assert.Equal(1, navigation.leftmostDay);
        navigation.MoveLeft();
        f.T.Step(1.05);
        Assert.Equal(LotteryFixture.Text("string_last_winners"), navigation.leftBtnTxt!.Text);
        navigation.MoveLeft();
        f.T.Step(1.05);
        Assert.False(navigation.leftBtn!.activeSelf);
        Assert.Equal(3000f, strip.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(300f, 2)]   // finger to the right: the earlier sheet
    [InlineData(100f, 3)]   // shorter than a tenth of the width: nothing
    [InlineData(-300f, 3)]  // finger to the left on today's sheet: nothing further right
    public void A_swipe_of_a_tenth_of_the_width_moves_one_sheet(float dx, int expectedDay)
    {
        f.Book.cachedDailyId = f.Current(f.Event("today", drawIn: 3600)).id;
        manager.LoadDailyTicketsSheets();
        var press = new Vector2(540, 900);
        // The ten units of vertical drift make the swipe slightly slanted, and it must still count
        // as horizontal.
        Swipe(press, press + new Vector2(dx, 10));
        f.T.Step(1.05);
        Assert.Equal(expectedDay, navigation.currentDay);
    }

    [Fact]
    public void On_a_sheet_s_list_a_horizontal_swipe_moves_the_strip_and_a_vertical_drag_scrolls_the_list()
    {
        manager.LoadDailyTicketsSheets();
        var list = manager.currentDayTicketsSheet!.view.AddChild(new ScrollView("List"));
        list.Stretch();
        // The content is made 4000 high so that the vertical drag has something to scroll.
        list.Content.Place(0, 0, 1080, 4000);
        list.Content.RaycastTarget = true;
        list.Content.AddComponent(new SwipeTicketsSheet { list = list });

        // The drag runs 400 units vertically only. The list has to move, and the strip has to stay
        // on day 3 even after the time a slide would take.
        Swipe(new Vector2(540, 900), new Vector2(540, 500));
        Assert.True(list.Content.AnchoredPosition.Y < -100);
        f.T.Step(1.05);
        Assert.Equal(3, navigation.currentDay);

        // 400 units across against 40 along the list: the larger horizontal part decides, and the
        // strip takes the gesture although it began on the list.
        Swipe(new Vector2(300, 900), new Vector2(700, 940));
        f.T.Step(1.05);
        Assert.Equal(2, navigation.currentDay);
    }

    [Fact]
    public void A_drag_that_starts_on_the_buy_button_does_not_move_the_strip()
    {
        // The button becomes a sibling of the strip inside the viewport, so it stays in place
        // while the sheets slide.
        var buy = strip.Parent is RectView viewport ? viewport.AddChild(new ButtonView("BuyTicket")) : null;
        buy!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(530, 300), new Vector2(0, 600));
        // Set after Ready has run, so navigation has to look at buyTicket when a drag begins.
        navigation.buyTicket = buy.AddComponent(new BuyButtonListener { myButton = buy });
        manager.LoadDailyTicketsSheets();

        // Local points count from the button's centre. It is 530 by 300, so (200, 100) lies within
        // the half sizes 265 and 150, while (300, 0) used below is 35 units outside.
        var onButton = buy.LocalToCanvas(new Vector2(200, 100));
        Swipe(onButton, onButton + new Vector2(400, 0));
        f.T.Step(1.05);
        Assert.Equal(3, navigation.currentDay);
        // The block lasts only for the drag that began on the button; after release the next drag
        // is free to move the strip.
        Assert.True(navigation.canDrag);

        var beside = buy.LocalToCanvas(new Vector2(300, 0));
        Swipe(beside, beside + new Vector2(400, 0));
        f.T.Step(1.05);
        Assert.Equal(2, navigation.currentDay);
    }

    [Fact]
    public void Finishing_the_draw_empties_the_current_sheet()
    {
        f.Book.cachedDailyId = f.Current(f.Event("today", drawIn: 3600)).id;
        f.Ticket("today", 1, 2, 3, 4, 5, 6);
        manager.LoadDailyTicketsSheets();
        // The manager reacts to this event itself, with no reload. No frame runs before the
        // checks, so the ticket views must leave the holder at once.
        LotteryCheckTicketsPopup.FinishCurrentEvent.NotifyAction();
        Assert.Empty(manager.currentDayTicketsSheet!.allTickets);
        Assert.Empty(manager.currentDayTicketsSheet.ticketsHolder!.Children);
        Assert.Equal("(Your tickets) (0)", manager.currentDayTicketsSheet.yourTicketsTxt!.Text);
        Assert.Equal("(Your tickets): 0", label.Text);
    }

    [Fact]
    public void Without_an_open_daily_draw_the_current_sheet_says_so_under_today_s_date()
    {
        // cachedDailyId is left unset, so there is no open draw to show. The date then comes from
        // the clock, and the total label gets a single space instead of a count.
        manager.LoadDailyTicketsSheets();
        var current = manager.currentDayTicketsSheet!;
        Assert.Equal(LotteryFixture.Text("string_no_active_event"), current.yourTicketsTxt!.Text);
        Assert.Equal(("Wednesday", "23/12/2026"), (current.dayOfWeekTxt!.Text, current.dateTxt!.Text));
        Assert.Equal(" ", label.Text);
    }

    /// <summary>
    /// Plays a press, four moves at each quarter of the way and a release, with a frame after each
    /// so that they are handled one at a time. It does not wait for the slide that may follow;
    /// callers step the clock for that.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 to)
    {
        var input = f.T.Host.Input;
        input.Inject(new InjectedInput.PointerDown(from));
        f.T.Frame();
        for (int i = 1; i <= 4; i++)
        {
            input.Inject(new InjectedInput.PointerMove(Vector2.Lerp(from, to, i / 4f)));
            f.T.Frame();
        }
        input.Inject(new InjectedInput.PointerUp(to));
        f.T.Frame();
    }
}
