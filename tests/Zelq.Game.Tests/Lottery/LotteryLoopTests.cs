using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Lottery;
using Zelq.Game.Monetization;
using Zelq.Game.Tests.Core;
using Zelq.Game.Tests.Online.Analytics;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Scene;

namespace Zelq.Game.Tests.Lottery;

/// <summary>The whole loop of the game's screens against the real server, on one fake clock.</summary>
public class LotteryLoopTests
{
    private static readonly int[][] Picks = [[3, 11, 19, 27, 35, 43], [1, 2, 3, 4, 5, 6], [44, 45, 46, 47, 48, 49]];

    [Fact]
    public void Buy_tickets_watch_the_draw_check_them_against_the_settlement_and_see_the_winners()
    {
        using var game = new LotteryGame();
        var book = game.Lottery;
        game.StartUp();
        var canvas = MainSceneBuilder.Build(game.Host);
        var popups = new List<string>();
        void OnOpened(BasePopup popup)
        {
            if (popup is SimplePopupBehaviour simple) popups.Add(simple.description?.Text ?? "");
        }
        GlobalCallbacks.PopupOpened.Register(OnOpened);

        Node At(string path) => canvas.Find(path) ?? throw new InvalidOperationException("no view at " + path);
        ButtonView Button(string path) => (ButtonView)At(path);
        bool Shown(string path) => canvas.Find(path) is { activeInHierarchy: true };
        void Tap(string path)
        {
            Assert.True(game.RunUntil(() => Shown(path) && Button(path).Interactable, 30), "not tappable: " + path);
            Assert.True(Button(path).Click(), path);
            game.Test.Frame();
        }

        // The server's first daily draw is at 12:10; the event is shown with three minutes for the show.
        var daily = book.GetEventById(book.cachedDailyId)!;
        var serverDraw = daily.eventStartTime - LotteryEvent.padding;
        bool drawn = false;
        game.AfterFrame = () =>
        {
            if (drawn || game.Now < serverDraw) return;
            drawn = true;
            game.Draw();
        };

        const string buy = "Screens/MainScreenScreen/BuyTicket/BuyTicketButton";
        const string picker = "Lottery/PickNumbersPopup/Panel";
        for (int k = 0; k < Picks.Length; k++)
        {
            game.CompleteOffer("offer-" + k);
            Assert.True(game.RunUntil(() => book.coins >= daily.ticketPrice, 200), game.Report());
            Tap(buy);
            Assert.True(game.RunUntil(() => Shown(picker), 5));
            foreach (int n in Picks[k]) Tap($"{picker}/Grid/Number{n}");
            Tap(picker + "/Buy");
            Assert.True(game.RunUntil(() => popups.Count == k + 1 && !game.BlockingShown, 30), game.Report());
            Assert.Equal(LotteryFixture.Text("string_ticket_submittted_success"), popups[^1]);
            PopupFactory.instance!.CloseActivePopups();
            game.Test.Frames(30);
        }
        Assert.Equal(3, book.GetTicketsForEvent(daily.id).Count);

        // The tickets screen lists them on the open draw's sheet.
        Tap("Menu/Tickets");
        Assert.True(game.RunUntil(() => Shown("Screens/TicketsScreen/Strip/Sheets/CurrentSheet"), 5));
        game.Test.Frames(5);
        var sheet = ((RectView)At("Screens/TicketsScreen/Strip/Sheets/CurrentSheet")).GetComponent<CurrentDayTicketsSheet>()!;
        Assert.Equal(3, sheet.allTickets.Count);
        Assert.Equal("Your tickets: 3", ((TextView)At("Screens/TicketsScreen/Header/Count")).Text);
        Tap("Menu/Lottery");

        // At the close of registration the drawing screen takes over; the numbers come from the server.
        Assert.True(game.RunUntil(() => Shown("Screens/LotteryScreen/HostOverlay"), 600), game.Report());
        Assert.False(Button("Menu/Lottery").Interactable);
        const string check = "Screens/LotteryScreen/CheckTickets";
        Assert.True(game.RunUntil(() => Shown(check), 400), game.Report());
        var drawnEvent = book.GetEventById(daily.id)!;
        Assert.Equal(6, drawnEvent.winningNumbers!.Length);
        var slots = Enumerable.Range(1, 6).Select(i => ((BallView)At($"Screens/LotteryScreen/DrawVideo/Slot{i}")).NumberText.Text);
        Assert.Equal(drawnEvent.winningNumbers.Select(n => n.ToString()), slots);

        Tap(check);
        var manager = ((RectView)At("Lottery/CheckTicketsPopup")).GetComponent<CheckTicketsManager>()!;
        Assert.True(Shown("Lottery/CheckTicketsPopup/Root"));
        Assert.Equal(daily.id, manager.currentId);
        // The client's count of hits and winnings equals what the server settled for each ticket.
        var settled = book.GetTicketsForEvent(daily.id);
        Assert.Equal(3, settled.Count);
        foreach (var ticket in settled)
        {
            int hits = ticket.numbers.Intersect(drawnEvent.winningNumbers).Count();
            Assert.Equal(hits >= 3 ? TicketStatus.Winning : TicketStatus.Loser, ticket.status);
        }
        Assert.Equal(settled.Sum(t => t.winValue), manager.wonVouchers);
        Assert.Equal(settled.Count(t => t.status == TicketStatus.Winning), manager.winningTickets);
        Assert.Equal(3, manager.checkTicketsHolder!.Children.Count);

        // Closing finishes the event: the main screen returns with the menu.
        Tap("Lottery/CheckTicketsPopup/Root/Panel/Continue");
        Assert.True(game.RunUntil(() => Shown("Screens/MainScreenScreen"), 5));
        Assert.NotEqual(daily.id, book.cachedDailyId);

        // The winners screen shows that draw.
        Tap("Menu/Winners");
        Assert.True(game.RunUntil(() => ((TextView)At("Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball1/Number")).Text.Length > 0, 10));
        var winners = Enumerable.Range(1, 6).Select(i => ((BallView)At($"Screens/WinnersScreen/Panels/DailyPanel/Drawn/Ball{i}")).NumberText.Text);
        Assert.Equal(drawnEvent.winningNumbers.Select(n => n.ToString()), winners);

        GlobalCallbacks.PopupOpened.Unregister(OnOpened);
        Assert.Equal(Enumerable.Repeat(LotteryFixture.Text("string_ticket_submittted_success"), 3), popups);

        // What the screens tracked on the way, as the server received it.
        var tracking = TrackingManager.instance!;
        List<string> Tracked() => game.Traffic.Requests.Where(r => SentEvents.IsAnalytics(r.Uri)).SelectMany(r => SentEvents.Parse(r.Body))
            .Where(e => e.Name.StartsWith("ticket.") || e.Name.StartsWith("ftue.") || e.Name == "info.open.user").Select(e => e.ToString()).ToList();
        Assert.True(game.RunUntil(() => tracking.analyticsApi.CachedEvents.Count == 0 && Tracked().Count(t => t.StartsWith("info.open.user")) == 2, 20));
        string Bought(int[] numbers) => $"ticket.submit.user monetization {{\"number_combination\":[{string.Join(",", numbers)}],\"cost\":{daily.ticketPrice}}}";
        Assert.Equal(
        [
            "ftue.1st_ticket_submitted.user ftue {}", Bought(Picks[0]), "ticket.purchase_1.user monetization {}",
            "ftue.2nd_ticket_submitted.user ftue {}", Bought(Picks[1]), "ticket.purchase_2.user monetization {}",
            Bought(Picks[2]), "ticket.purchase_3.user monetization {}",
            "info.open.user game_progression {}", // the tickets screen's last-winners sheet shows the winner details too
            $"ticket.daily_play.system monetization {{\"winner_combination\":[{string.Join(",", drawnEvent.winningNumbers)}],\"kind_of_win\":\"won_{manager.highestMatchedNumbers}\",\"value\":{manager.wonVouchers}}}",
            "info.open.user game_progression {}",
        ], Tracked());
        var named = game.Logs.Texts.Where(t => t.StartsWith("[Tracking] ")).Select(t => t["[Tracking] ".Length..])
            .Where(t => t is "submit_ticket" or "submit_ticket_success" or "get_last_tickets" or "watched_extraction" or "get_winning_stats" or "get_old_winning_numbers");
        Assert.Equal(["submit_ticket", "submit_ticket_success", "submit_ticket", "submit_ticket_success", "submit_ticket", "submit_ticket_success",
            "get_last_tickets", "get_winning_stats", "watched_extraction", "get_winning_stats", "get_old_winning_numbers"], named);
    }

    [Fact]
    public void Choosing_a_month_twice_quickly_downloads_it_once_behind_the_wait_popup_and_lists_its_draws()
    {
        using var game = new LotteryGame();
        game.StartUp();
        var daily = game.Lottery.GetEventById(game.Lottery.cachedDailyId)!;
        game.RunUntilTime(daily.eventStartTime - LotteryEvent.padding);
        game.Draw();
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
        int before = game.Traffic.To("/event/v1/events").Count(r => r.Uri.Query.Contains("startTime"));

        list.monthStartingWith1 = 12;
        list.SearchLastWinningTickets(silent: false);
        list.SearchLastWinningTickets(silent: false);
        Assert.True(game.RunUntil(() => game.BlockingShown, 5));
        Assert.True(game.RunUntil(() => !list.alreadySearching && !game.BlockingShown, 30), game.Report());
        game.Test.Frames(3);

        Assert.Equal(before + 1, game.Traffic.To("/event/v1/events").Count(r => r.Uri.Query.Contains("startTime")));
        var shown = rows.Children.Select(c => c.GetComponent<WinningTicket>()!).ToList();
        Assert.Contains(shown, t => t.winningNumbersTxt.Select(n => n.Text).SequenceEqual(game.Lottery.GetEventById(daily.id)!.winningNumbers!.Select(n => n.ToString())));
    }
}
