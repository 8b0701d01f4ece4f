/*
 * Plays the built main scene and the past draws list through LotteryGame, with real requests and a
 * clock that the tests advance. Nothing happens unless frames run, so each step polls a condition
 * with RunUntil and a time limit, and most failures print the game's report. The first test
 * follows tickets from purchase through draw, check and winners screen to the analytics requests,
 * and compares what the screens show with the server's results. The second counts requests to show
 * that two quick searches cause one download.
 */
using System.Globalization;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Lottery;
using Zelq.Game.Tests.Core;
using Zelq.Game.Tests.Online.Analytics;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tests.Lottery;

/// <summary>The whole loop of the game's screens against the real server, on one fake clock.</summary>
public class LotteryLoopTests
{
    /// <summary>
    /// Bought in this order for the first draw. The index also numbers the offer that pays for the
    /// line and fixes how many popups must have opened by then.
    /// </summary>
    private static readonly int[][] Picks = [[3, 11, 19, 27, 35, 43], [1, 2, 3, 4, 5, 6], [44, 45, 46, 47, 48, 49]];

    [Fact]
    public void Buy_tickets_watch_the_draw_check_them_against_the_settlement_and_see_the_winners()
    {
        using var game = new LotteryGame();
        var book = game.Lottery;
        game.StartUp();
        var canvas = MainSceneBuilder.Build(game.Host);
        var popups = new List<string>();
        // Keeps the text of each simple popup, errors included, so the end of the test can prove
        // that nothing but success messages appeared.
        void OnOpened(BasePopup popup)
        {
            if (popup is SimplePopupBehaviour simple) popups.Add(simple.description?.Text ?? "");
        }
        GlobalCallbacks.PopupOpened.Register(OnOpened);

        // Throws with the path in the message, which says more than a null reference when a view
        // has moved or been renamed.
        Node At(string path) => canvas.Find(path) ?? throw new InvalidOperationException("no view at " + path);
        ButtonView Button(string path) => (ButtonView)At(path);
        // A missing view counts as not shown, so this can be polled before the view exists.
        bool Shown(string path) => canvas.Find(path) is { activeInHierarchy: true };
        // Waits until the button is visible and enabled, since screens and blocking popups change
        // over several frames, then runs one frame so that the click can take effect.
        void Tap(string path)
        {
            Assert.True(game.RunUntil(() => Shown(path) && Button(path).Interactable, 30), "not tappable: " + path);
            Assert.True(Button(path).Click(), path);
            game.Test.Frame();
        }

        // The server's first daily draw is at 12:10; the event is shown with three minutes for the show.
        var daily = book.GetEventById(book.cachedDailyId)!;
        // The event in the book starts later than the server's draw by the padding, so the padding
        // is taken off to find the moment when the server has to draw.
        var serverDraw = daily.eventStartTime - LotteryEvent.padding;
        bool drawn = false;
        // Runs after each frame and makes the server draw once, on the first frame at or past that
        // time. The flag is set before the draw, so the hook cannot draw twice.
        game.AfterFrame = () =>
        {
            if (drawn || game.Now < serverDraw) return;
            drawn = true;
            game.Draw();
        };

        const string buy = "Screens/MainScreenScreen/BuyTicket/BuyTicketButton";
        const string picker = "Lottery/PickNumbersPopup/Panel";
        // Calls must use k = 0, 1, 2 and so on without gaps: each purchase opens one popup, and
        // the wait for k + 1 popups would otherwise never end correctly.
        void Buy(int k, int[] pick)
        {
            game.CompleteOffer("offer-" + k);
            // The coins of a completed offer reach the book only after some time, so the purchase
            // waits for them instead of setting them directly.
            Assert.True(game.RunUntil(() => book.coins >= daily.ticketPrice, 200), game.Report());
            Tap(buy);
            Assert.True(game.RunUntil(() => Shown(picker), 5));
            foreach (int n in pick) Tap($"{picker}/Grid/Number{n}");
            Tap(picker + "/Buy");
            // Waits for the blocking popup to go as well, because it could still cover the buttons
            // that the next step taps.
            Assert.True(game.RunUntil(() => popups.Count == k + 1 && !game.BlockingShown, 30), game.Report());
            Assert.Equal(LotteryFixture.Text("string_ticket_submittted_success"), popups[^1]);
            PopupFactory.instance!.CloseActivePopups();
            // Gives the closed popup time to disappear before the next tap.
            game.Test.Frames(30);
        }
        for (int k = 0; k < Picks.Length; k++) Buy(k, Picks[k]);
        Assert.Equal(3, book.GetTicketsForEvent(daily.id).Count);
        // Taken while the first draw is still the current one, to be compared later with the event
        // that the fourth ticket belongs to.
        var next = book.GetNextFutureEvent(LotteryType.Daily)!;

        // The tickets screen lists them on the open draw's sheet.
        Tap("Menu/Tickets");
        Assert.True(game.RunUntil(() => Shown("Screens/TicketsScreen/Strip/Sheets/CurrentSheet"), 5));
        game.Test.Frames(5);
        var sheet = ((RectView)At("Screens/TicketsScreen/Strip/Sheets/CurrentSheet")).GetComponent<CurrentDayTicketsSheet>()!;
        Assert.Equal(3, sheet.allTickets.Count);
        Assert.Equal("Your tickets: 3", ((TextView)At("Screens/TicketsScreen/Header/Count")).Text);
        Tap("Menu/Lottery");

        // Between the close of sales and the show the next draw is on sale on the main screen.
        Assert.True(game.RunUntil(() => game.Now > next.registrationStartTime && Shown(buy), 900), game.Report());
        Assert.True(Shown("Screens/MainScreenScreen/ShowCard/Countdown"));
        // The fourth purchase, so k is 3. Its ticket must go to the next draw although the show of
        // the first has not started.
        Buy(Picks.Length, [7, 8, 9, 10, 11, 12]);
        Assert.Single(book.GetTicketsForEvent(next.id));
        Assert.Equal(3, book.GetTicketsForEvent(daily.id).Count);
        Assert.True(game.Now < daily.eventStartTime);

        // At the show's moment the drawing screen takes over; the numbers come from the server.
        Assert.True(game.RunUntil(() => Shown("Screens/LotteryScreen"), 600), game.Report());
        Assert.True(game.Now >= daily.eventStartTime);
        Assert.False(Button("Menu/Lottery").Interactable);
        const string check = "Screens/LotteryScreen/CheckTickets";
        Assert.True(game.RunUntil(() => Shown(check), 400), game.Report());
        var drawnEvent = book.GetEventById(daily.id)!;
        Assert.Equal(6, drawnEvent.winningNumbers!.Length);
        // Reads the six balls from left to right. Comparing sequences also checks that they appear
        // in the order of the server's numbers.
        var slots = Enumerable.Range(1, 6).Select(i => ((BallView)At($"Screens/LotteryScreen/DrawVideo/Slot{i}")).NumberText.Text);
        Assert.Equal(drawnEvent.winningNumbers.Select(n => n.ToString(CultureInfo.InvariantCulture)), slots);

        // From the start of the show until the result has been seen the menu cannot be used.
        Assert.False(Button("Menu/Tickets").Interactable);
        Tap(check);
        var manager = ((RectView)At("Lottery/CheckTicketsPopup")).GetComponent<CheckTicketsManager>()!;
        Assert.True(Shown("Lottery/CheckTicketsPopup/Root"));
        Assert.Equal(daily.id, manager.currentId);
        // The client's count of hits and winnings equals what the server settled for each ticket.
        var settled = book.GetTicketsForEvent(daily.id);
        Assert.Equal(3, settled.Count);
        foreach (var ticket in settled)
        {
            // Counts the hits independently of the client. Three hits make a winning ticket, two a
            // losing one, and the status set by the server must agree.
            int hits = ticket.numbers.Intersect(drawnEvent.winningNumbers).Count();
            Assert.Equal(hits >= 3 ? TicketStatus.Winning : TicketStatus.Loser, ticket.status);
        }
        // The popup adds up its own total, which has to equal the sum of the values that the
        // server stored on the tickets.
        Assert.Equal(settled.Sum(t => t.winValue), manager.wonVouchers);
        Assert.Equal(settled.Count(t => t.status == TicketStatus.Winning), manager.winningTickets);
        Assert.Equal(3, manager.checkTicketsHolder!.Children.Count);

        // Closing finishes the event: the main screen returns with the menu.
        Tap("Lottery/CheckTicketsPopup/Root/Panel/Continue");
        Assert.True(game.RunUntil(() => Shown("Screens/MainScreenScreen"), 5));
        Assert.True(Button("Menu/Tickets").Interactable);
        // The cached id has moved on, so the main screen now sells for another draw and not for
        // the finished one.
        Assert.NotEqual(daily.id, book.cachedDailyId);

        // The winners screen shows that draw.
        Tap("Menu/Winners");
        // The screen can be open before its numbers have arrived, so the first ball's text serves
        // as the sign that they are there.
        Assert.True(game.RunUntil(() => ((TextView)At("Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball1/Number")).Text.Length > 0, 10));
        var winners = Enumerable.Range(1, 6).Select(i => ((BallView)At($"Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball{i}")).NumberText.Text);
        Assert.Equal(drawnEvent.winningNumbers.Select(n => n.ToString(CultureInfo.InvariantCulture)), winners);

        GlobalCallbacks.PopupOpened.Unregister(OnOpened);
        // Exactly four messages for four purchases; any error popup during the whole run would
        // make this list differ.
        Assert.Equal(Enumerable.Repeat(LotteryFixture.Text("string_ticket_submittted_success"), 4), popups);

        // The purchases and the draw's result reached the analytics endpoint.
        List<SentEvents.Event> Sent() => game.Traffic.Requests.Where(r => SentEvents.IsAnalytics(r.Uri)).SelectMany(r => SentEvents.Parse(r.Body)).ToList();
        // Events reach the endpoint with a delay, so all requests are parsed again on each poll
        // until the draw's result is among them.
        Assert.True(game.RunUntil(() => Sent().Any(e => e.Name == "ticket.daily_play.system"), 120), game.Report());
        var names = Sent().Select(e => e.Name).ToList();
        // The first and second purchase each report their own step once, while the general submit
        // event comes once for each of the four tickets.
        Assert.Equal(1, names.Count(n => n == "ftue.1st_ticket_submitted.user"));
        Assert.Equal(1, names.Count(n => n == "ftue.2nd_ticket_submitted.user"));
        Assert.Equal(4, names.Count(n => n == "ticket.submit.user"));
        Assert.Contains("ticket.purchase_3.user", names);
        var result = Sent().Last(e => e.Name == "ticket.daily_play.system").Data;
        // The kind of win carries the best hit count of a ticket, for example "won_3" when three
        // numbers were the most matched.
        Assert.Equal("won_" + manager.highestMatchedNumbers, (string)result["kind_of_win"]!);
        Assert.Equal(manager.wonVouchers, (int)result["value"]!);
    }

    [Fact]
    public void Choosing_a_month_twice_quickly_downloads_it_once_behind_the_wait_popup_and_lists_its_draws()
    {
        using var game = new LotteryGame();
        game.StartUp();
        var daily = game.Lottery.GetEventById(game.Lottery.cachedDailyId)!;
        game.RunUntilTime(daily.eventStartTime - LotteryEvent.padding);
        game.Draw();
        // Five seconds past the start of the show, so the draw already lies in the past when the
        // list is asked for it.
        game.RunUntilTime(daily.eventStartTime + TimeSpan.FromSeconds(5));

        var view = game.Host.SceneRoot.AddChild(new RectView("PastDraws"));
        var rows = view.AddChild(new RectView("Rows"));
        var list = view.AddComponent(new LoadLastWinningTickets
        {
            winningTicketsContainer = rows,
            winningTicketTemplate = () => LotteryViews.SmallTicket(weekly: false),
            winningTicketTemplate_week = () => LotteryViews.SmallTicket(weekly: true),
        });
        game.Test.Frames(2);
        // Earlier steps may have made such requests too, so only the difference from this count is
        // checked.
        int before = game.Traffic.To("/event/v1/events").Count(r => r.Uri.Query.Contains("startTime"));

        list.monthStartingWith1 = 12;
        // No frame runs between the two calls, so the second arrives while the first is still
        // under way and must not start another download.
        list.SearchLastWinningTickets(silent: false);
        list.SearchLastWinningTickets(silent: false);
        // The popup has to be seen first. Waiting only for its absence could succeed before the
        // search had even shown it.
        Assert.True(game.RunUntil(() => game.BlockingShown, 5));
        Assert.True(game.RunUntil(() => !list.alreadySearching && !game.BlockingShown, 30), game.Report());
        // The list fills one draw a frame.
        var drawn = game.Lottery.GetEventById(daily.id)!.winningNumbers!.Select(n => n.ToString(CultureInfo.InvariantCulture)).ToList();
        // Looks for a row whose numbers equal the draw's in the same order. It is polled, since a
        // single look could come before that row is added.
        bool Listed() => rows.Children.Select(c => c.GetComponent<WinningTicket>()!).Any(t => t.winningNumbersTxt.Select(n => n.Text).SequenceEqual(drawn));
        Assert.True(game.RunUntil(Listed, 5), game.Report());

        Assert.Equal(before + 1, game.Traffic.To("/event/v1/events").Count(r => r.Uri.Query.Contains("startTime")));
    }
}
