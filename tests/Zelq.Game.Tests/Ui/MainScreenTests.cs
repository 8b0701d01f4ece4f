/*
 * Drives the lottery main screen on a simulated clock and checks its countdown, its labels, the
 * draw time it announces, its info panel and the moment it asks for the drawing screen. Each test
 * fills the event book of a UiFixture, wraps the fixture in Screen, which builds the whole scene,
 * and calls Open to mark the book as loaded and let the first seconds pass. From then on the tests
 * advance the clock with F.T.Step and read the texts and the recorded screen requests. Event times
 * are offsets in seconds, so the time used up by Open and by earlier steps counts towards every
 * later expectation.
 */
using System.Globalization;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Core.Timing;
using Zelq.Game.Localization;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Main;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tests.Ui;

public class MainScreenTests
{
    /// <summary>
    /// The start of the simulated clock, in UTC. The date is a Wednesday, which the weekly text of
    /// the prize panel test relies on, and noon leaves eight hours to the draws at 20:00.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Bundles the built scene with a record of screen requests. The record holds requests made by
    /// the screen as well as those a test sends itself, so assertions filter or count by type.
    /// </summary>
    private sealed class Screen
    {
        public readonly UiFixture F;
        public readonly CanvasView Canvas;
        public readonly LotteryMainScreenUI Ui;
        public readonly List<LotteryScreenType> Requests = new();

        /// <summary>
        /// Events must be in the book before Open, not before this constructor. Recording starts
        /// only after the scene is built, so a request made during the build is not in Requests.
        /// </summary>
        public Screen(UiFixture f)
        {
            F = f;
            Canvas = MainSceneBuilder.Build(f.Host);
            Ui = Canvas.Find("Screens/MainScreenScreen")!.GetComponent<LotteryMainScreenUI>()!;
            GlobalCallbacks.RequestScreenChangeDlg.Register(Requests.Add);
        }

        /// <summary>
        /// Takes 1.2 s off every countdown: an event 5.5 s away has 4.3 s left when this returns.
        /// </summary>
        public void Open()
        {
            F.MarkLoaded();
            F.T.Step(1.2, 0.1);
        }

        /// <summary>
        /// Hours, minutes and seconds as shown, joined by spaces and without leading zeros, for
        /// example "2 5 8".
        /// </summary>
        public string Digits => $"{Ui.hoursLeft!.Text} {Ui.minutesLeft!.Text} {Ui.secondsLeft!.Text}";
        public string Label => Ui.labelTimeUntilTxt!.Text;
    }

    /// <summary>
    /// Builds the expected text in the time zone of the machine running the test, so no zone is
    /// fixed here. The value passed in must not be of kind Local, or the conversion throws. Culture
    /// data may put a narrow or ordinary no-break space before AM or PM; both become plain spaces
    /// to match the text on the screen.
    /// </summary>
    private static string LocalLongTime(DateTime utc, string culture)
    {
        var c = CultureInfo.GetCultureInfo(culture);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local).ToString(c.DateTimeFormat.LongTimePattern, c)
            .Replace('\u202F', ' ').Replace('\u00A0', ' ');
    }

    [Fact]
    public void Before_the_registration_opens_it_counts_to_the_opening_then_to_the_close()
    {
        using var f = new UiFixture(Noon);
        var daily = f.Event("d1", LotteryType.Daily, registrationStartIn: 2 * 3600 + 5 * 60 + 9, registrationEndIn: 3 * 3600, startIn: 3 * 3600 + 60);
        f.Book.futureEventsInternal.Add(daily);
        var s = new Screen(f);
        s.Open();

        Assert.Equal(NextEventState.Future, s.Ui.nextDailyEventState);
        // The opening was 7509 s away and 1.2 s have passed, so 7507.8 s remain, shown as 2 h 5
        // min 8 s.
        Assert.Equal("2 5 8", s.Digits);
        Assert.Equal(UiFixture.Text("string_time_until_event"), s.Label);

        // Passes the opening by about 2 s: 7511.2 s have gone by and the registration opened at
        // 7509 s.
        f.T.Step(2 * 3600 + 5 * 60 + 10, 0.5);
        Assert.Equal(NextEventState.Scheduled, s.Ui.nextDailyEventState);
        f.T.Step(1.5, 0.1);
        Assert.Equal(UiFixture.Text("string_time_until_next"), s.Label);
        // The target is now the close at 10800 s. After 7512.7 s there are 3287.3 s left, which is
        // 54 min and some seconds; the seconds are left unchecked.
        Assert.Equal(("0", "54"), (s.Ui.hoursLeft!.Text, s.Ui.minutesLeft!.Text));
        Assert.DoesNotContain(LotteryScreenType.Lottery, s.Requests);

        // Seeing a draw's result through forgets the events, so that they are read anew.
        Assert.NotNull(s.Ui.nextDailyEvent);
        Zelq.Game.Lottery.LotteryCheckTicketsPopup.FinishCurrentEvent.NotifyAction();
        Assert.Null(s.Ui.nextDailyEvent);
    }

    [Fact]
    public void The_show_s_moment_hands_over_to_the_drawing_screen_once_and_freezes_the_countdown()
    {
        // Sales close at 5.5 s and the show starts at 300 s. No other draw is in the book, so
        // nothing can take over the countdown in between.
        using var f = new UiFixture(Noon);
        f.Book.currentEventsInternal.Add(f.Event("d1", LotteryType.Daily, -600, 5.5, 300));
        var s = new Screen(f);
        s.Open();
        Assert.StartsWith("0 0 ", s.Digits);
        // About 4.3 s remain; the range allows for a second either way in when the text was last
        // refreshed.
        Assert.InRange(int.Parse(s.Ui.secondsLeft!.Text, CultureInfo.InvariantCulture), 3, 5);

        // Sales closed, no next draw known yet: the main screen stays, counting down to the show.
        f.T.Step(10, 0.1);
        Assert.DoesNotContain(LotteryScreenType.Lottery, s.Requests);
        Assert.Equal(UiFixture.Text("string_no_event_scheduled"), s.Label);
        Assert.True(s.Ui.showCard!.activeSelf);

        // Brings the total to 301.2 s, just past the show at 300 s.
        f.T.Step(290, 0.25);
        // Comparing the whole filtered list also proves that the request was made once, although
        // several frames ran after the show's start.
        Assert.Equal([LotteryScreenType.Lottery], s.Requests.Where(r => r != LotteryScreenType.MainScreen));
        Assert.True(s.Ui.eventStarted);
        var frozen = s.Digits;
        Assert.True(s.Canvas.Find("Screens/LotteryScreen")!.activeSelf);

        // Back on the main screen the event is read again; a closed registration hands over again only once.
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
        // Fifty frames pass, so a request repeated on each frame would push the count far beyond
        // two: one from before and one from this return.
        f.T.Step(5, 0.1);
        Assert.Equal(2, s.Requests.Count(r => r == LotteryScreenType.Lottery));
        Assert.Equal(frozen, s.Digits);
    }

    [Fact]
    public void While_a_closed_draw_waits_for_its_show_the_next_draw_is_on_sale_and_the_show_takes_over_at_its_moment()
    {
        using var f = new UiFixture(Noon);
        // Sales of d1 close in 5.5 s and its show is in 185 s; d2 opens 10 s from now.
        f.Book.currentEventsInternal.Add(f.Event("d1", LotteryType.Daily, -600, 5.5, 185));
        var d2 = f.Event("d2", LotteryType.Daily, 10, 545, 785);
        f.Book.futureEventsInternal.Add(d2);
        var s = new Screen(f);
        var buy = s.Canvas.Find("Screens/MainScreenScreen/BuyTicket/BuyTicketButton")!;
        var show = s.Ui.showCard!;
        s.Open();
        Assert.Equal("d1", f.Book.cachedDailyId);
        // d1 is still on sale for about 4.3 s, so its own countdown is the headline and the
        // separate show card stays hidden.
        Assert.False(show.activeSelf);

        // At 7.2 s d1 is closed and d2, which opens at 10 s, is not yet on sale. The headline
        // therefore counts to d2's opening while the card counts to d1's show.
        f.T.Step(6, 0.1);
        Assert.DoesNotContain(LotteryScreenType.Lottery, s.Requests);
        Assert.Equal("d2", s.Ui.nextDailyEvent!.id);
        Assert.Equal(UiFixture.Text("string_time_until_event"), s.Label);
        Assert.True(show.activeSelf);
        // 185 s less the 7.2 s gone leaves 177.8 s, shown as 2:58.
        Assert.Equal(UiText.Format("string_show_starts_in", "2:58"), s.Ui.showCountdownTxt!.Text);

        // As the book does at a registration start: incomplete just before, then the event is current.
        f.Book.RemoveState(LotteryState.FullyLoaded);
        // Crosses d2's opening at 10 s while the book is incomplete; the clock stands at 11.4 s
        // when the book is marked loaded again.
        f.T.Step(4.2, 0.1);
        f.Book.futureEventsInternal.Clear();
        f.Book.currentEventsInternal.Add(d2);
        f.MarkLoaded();
        f.T.Step(2, 0.1);
        Assert.Equal(UiFixture.Text("string_time_until_next"), s.Label);
        Assert.True(buy.activeSelf);
        Assert.Equal("d2", f.Book.GetOnSaleEvent(LotteryType.Daily)!.id);
        // Two draws are tracked at once: d2 is the one on sale, while the cached id stays with d1,
        // whose show is still due.
        Assert.Equal("d1", f.Book.cachedDailyId);

        // Another tab and back: still the wait, not the show.
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.Tickets);
        f.T.Step(2, 0.1);
        GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
        f.T.Step(2, 0.1);
        Assert.DoesNotContain(LotteryScreenType.Lottery, s.Requests);
        Assert.True(show.activeSelf);

        // The next draw's sales closing before the show moves on to the one after, still without the show.
        f.Book.currentEventsInternal.Add(f.Event("d3", LotteryType.Daily, -1, 700, 900));
        // d2 now closes at about 37 s on the test's clock, long before d1's show at 185 s, and the
        // next step of 25 s runs past that close.
        d2.registrationEndTime = TimerUtility.CurrentTime.AddSeconds(20);
        f.T.Step(25, 0.25);
        Assert.DoesNotContain(LotteryScreenType.Lottery, s.Requests);
        Assert.Equal("d3", s.Ui.nextDailyEvent!.id);

        // Brings the total to about 187 s, past d1's show at 185 s, so the hand-over happens for
        // d1 although d3 is the draw on sale.
        f.T.Step(145, 0.25);
        Assert.Equal(1, s.Requests.Count(r => r == LotteryScreenType.Lottery));
        Assert.True(s.Canvas.Find("Screens/LotteryScreen")!.activeSelf);
    }

    [Theory]
    [InlineData("en-US", "3d 4m 5s")]
    [InlineData("de-DE", "3 T 4 Min 5 Sek")]
    public void The_weekly_countdown_leaves_out_empty_days_and_hours(string language, string expected)
    {
        using var f = new UiFixture(Noon, language: language);
        // The end is 3 days, 0 hours, 4 minutes and 6 seconds away. Open uses 1.2 s, leaving 4.8 s
        // shown as 5, and the zero hours must not appear.
        f.Book.currentEventsInternal.Add(f.Event("w1", LotteryType.Weekly, -60, 3 * 86400 + 4 * 60 + 6, 4 * 86400));
        var s = new Screen(f);
        s.Open();
        Assert.True(s.Ui.weeklyTimerObject!.activeSelf);
        Assert.Equal(expected, s.Ui.weeklyTimerText!.Text);
        // No daily event: the headline says so and date and time stay empty.
        Assert.Equal(UiFixture.Text("string_no_event_scheduled"), s.Label);
        Assert.Equal(("", ""), (s.Ui.dateOfNextDraw!.Text, s.Ui.timeOfNextDraw!.Text));
    }

    /// <summary>
    /// The three cases sit around the halfway point: 20:04:59 and exactly 20:05:00 go down to
    /// 20:00, and one second more goes up to 20:10.
    /// </summary>
    [Theory]
    [InlineData("20:04:59", "20:00:00")]
    [InlineData("20:05:00", "20:00:00")]
    [InlineData("20:05:01", "20:10:00")]
    public void The_draw_time_is_announced_rounded_to_ten_minutes_in_local_time(string start, string announced)
    {
        using var f = new UiFixture(Noon);
        var startsAt = Noon.UtcDateTime.Date + TimeSpan.Parse(start, CultureInfo.InvariantCulture);
        var seconds = (startsAt - Noon.UtcDateTime).TotalSeconds;
        var daily = f.Event("d1", LotteryType.Daily, -60, seconds - 120, seconds);
        // Set directly so that the start is exact to the second on which the rounding turns,
        // whatever the offset in seconds gave.
        daily.eventStartTime = startsAt;
        f.Book.currentEventsInternal.Add(daily);
        var s = new Screen(f);
        s.Open();

        var rounded = Noon.UtcDateTime.Date + TimeSpan.Parse(announced, CultureInfo.InvariantCulture);
        Assert.Equal(string.Format(UiText.Culture, UiFixture.Text("string_next_extraction_time"), LocalLongTime(rounded, "en-US")), s.Ui.timeOfNextDraw!.Text);
        Assert.Equal(UiFixture.Text("string_time_until_next"), s.Label);

        // No time is stepped after the change, so the screen has to rewrite its texts as soon as
        // the locale changes.
        LocalizationManager.instance!.ChangeLocale(LocalizationManager.German);
        Assert.Equal(string.Format(UiText.Culture, UiFixture.Text("string_next_extraction_time"), LocalLongTime(rounded, "de-DE")), s.Ui.timeOfNextDraw.Text);
        Assert.Equal("Annahmeschluss in", s.Label);
    }

    [Theory]
    // daily draws apart (minutes; 0 = none known), weekly apart, what the panel says
    [InlineData(0, 0, "The daily draw takes place as scheduled, the weekly draw as scheduled.")]
    [InlineData(10, 60, "The daily draw takes place every 10 minutes, the weekly draw every hour.")]
    [InlineData(1, 5, "The daily draw takes place every minute, the weekly draw every 5 minutes.")]
    [InlineData(24 * 60, 7 * 24 * 60, "The daily draw takes place every day at {0}, the weekly draw every Wednesday at {1}.")]
    public void The_prize_panel_says_when_the_draws_take_place_as_the_schedule_has_them_and_the_tier_prizes(int dailyApart, int weeklyApart, string expected)
    {
        using var f = new UiFixture(Noon);
        f.Book.winnersSharesConfig.AddRange([0.8f, 0.11f, 0.06f, 0.03f]);
        // Two draws of each type, the first at 20:00 UTC today.
        void Draws(string id, LotteryType type, int apart)
        {
            // With no interval the type gets no draws at all, which is the case worded "as
            // scheduled".
            if (apart == 0) return;
            for (int i = 0; i < 2; i++)
                f.Book.futureEventsInternal.Add(f.Event(id + i, type, 3600 + i * apart * 60, 7200 + i * apart * 60, 8 * 3600 + i * apart * 60, prizePool: 1_000_000));
        }
        Draws("d", LotteryType.Daily, dailyApart);
        Draws("w", LotteryType.Weekly, weeklyApart);
        // The cached id names the first of the two draws, since Draws appends the index to the
        // prefix.
        if (dailyApart > 0) f.Book.cachedDailyId = "d0";
        if (weeklyApart > 0) f.Book.cachedWeeklyId = "w0";
        var s = new Screen(f);
        s.Open();
        var panel = (RectView)s.Canvas.Find("InfoPanel")!;
        f.Tap((ButtonView)s.Canvas.FindDeep("Info")!);
        Assert.True(panel.activeSelf);
        var info = panel.GetComponent<InfoPopup>()!;

        string eight = UiText.ShortTime(TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 12, 23, 20, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local));
        // Only the first line of the panel is compared. Both first draws are at 20:00 UTC, so one
        // time fills both placeholders; for the texts without placeholders the extra arguments are
        // ignored.
        Assert.Equal(string.Format(UiText.Culture, expected, eight, eight), info.bigInfoText!.Text.Split('\n')[0]);
        // The draws' pool, or without a daily draw ten units of money: the same here.
        Assert.Equal(["$8.00", "$1.10", "$0.60", "$0.30"], new[] { info.prize6, info.prize5, info.prize4, info.prize3 }.Select(p => p!.Text));

        // Esc closes it like its close button.
        f.Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.KeyPress(Zelq.Engine.Input.Key.Escape));
        f.T.Frames(2);
        Assert.False(panel.activeSelf);
    }
}
