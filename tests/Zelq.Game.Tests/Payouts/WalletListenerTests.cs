/*
 * Checks what the wallet listener does with voucher notices and with recently drawn lottery
 * tickets, and how the balance read-out refreshes. The tests share a PayoutGame set-up:
 * AddListener puts a listener on a canvas with a hidden target screen, and SetWallet moves the
 * online manager to a known balance. A notice is then raised through GlobalCallbacks and game time
 * is stepped to see when a message appears. For the start-up check, the lottery book, the save and
 * the ticket popup must be ready before the listener is added.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Economy;
using Zelq.Game.Lottery;
using Zelq.Game.Online;
using Zelq.Game.Payouts;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Payouts;

public sealed class WalletListenerTests
{
    /// <summary>
    /// The target starts inactive so a test can see the listener open it. A frame is run before
    /// returning, so the listener has taken part in one before any notice is raised.
    /// </summary>
    private static (WalletListener Listener, RectView Target) AddListener(PayoutGame game)
    {
        var canvas = game.Host.SceneRoot.AddChild(new CanvasView("MainCanvas"));
        var target = canvas.AddChild(new RectView("PayoutScreen"));
        target.SetActive(false);
        var listener = canvas.AddComponent(new WalletListener { objectToOpen = canvas.AddComponent(new LotteryPopup { popupRoot = target }) });
        game.T.Frame();
        return (listener, target);
    }

    /// <summary>
    /// Changing the scripted answer alone does nothing to the manager, so a refresh is run to its
    /// end and the stored amount checked before the test goes on.
    /// </summary>
    private static void SetWallet(PayoutGame game, int vouchers)
    {
        game.Backend.Json("/wallet/v1/wallet/balance", $"{{\"amount\":{vouchers}}}");
        var refresh = OnlineManager.instance!.StartRoutine(OnlineManager.instance.RefreshWallet());
        Assert.True(game.T.StepUntil(() => refresh.IsDone, 5));
        Assert.Equal(vouchers, OnlineManager.instance.WalletAmount);
    }

    [Fact]
    public void New_winnings_are_announced_a_second_after_the_notice_once_the_wallet_reaches_the_minimum()
    {
        using var game = new PayoutGame();
        var (listener, target) = AddListener(game);
        string text = UiFixture.Text("string_new_winnings_to_redeem");

        // One voucher below the 10000 minimum: even two seconds after the notice nothing is
        // announced.
        SetWallet(game, 9999);
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        game.T.Step(2);
        Assert.Empty(game.Messages());

        SetWallet(game, 10000);
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        // The second notice comes 0.1 s after the first. At 0.95 s from the first nothing shows
        // yet; 0.2 s later both are over a second old, yet there is one message, not two.
        game.T.Step(0.1);
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        game.T.Step(0.85);
        Assert.Empty(game.Messages());
        game.T.Step(0.2);
        Assert.Equal([text], game.Messages());
        Assert.True(listener.currentlyShowingMessage);
        // A notice raised while the message is open does not stack another one on it.
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        game.T.Step(2);
        Assert.Equal([text], game.Messages());

        // Confirming the message opens the payout screen and clears the flag, after which a later
        // notice is announced again.
        game.CloseMessages();
        Assert.True(target.activeSelf);
        Assert.False(listener.currentlyShowingMessage);
        GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
        game.T.Step(1.1);
        Assert.Equal([text], game.Messages());
    }

    /// <summary>
    /// The pairs sit on either side of the age limits: 47 and 49 hours for a daily draw, 335 and
    /// 337 hours (about 14 days) for a weekly one. One recent draw is enough, as 49 with 240 shows,
    /// and a draw still to come does not count.
    /// </summary>
    public static TheoryData<double?, double?, bool> Draws => new()
    {
        // hours since the saved daily and weekly draws started (negative: still to come), whether the check opens
        { 47, null, true },
        { 49, null, false },
        { 49, 240, true },
        { null, 335, true },
        { null, 337, false },
        { -1, null, false },
    };

    [Theory, MemberData(nameof(Draws))]
    public void At_start_up_a_recent_draw_with_the_players_tickets_opens_the_ticket_check_once(double? dailyHoursAgo, double? weeklyHoursAgo, bool opens)
    {
        using var game = new PayoutGame();
        var book = game.Ui.Book;
        var save = SaveManager.instance!.saveObject!;
        // Times are offsets in seconds from now, so 47 hours ago becomes -169200, with the two
        // earlier times 600 and 60 seconds before it. A negative age gives a time ahead and puts
        // the event among the future ones.
        LotteryEvent Add(string id, LotteryType type, double hoursAgo)
        {
            var e = game.Ui.Event(id, type, -hoursAgo * 3600 - 600, -hoursAgo * 3600 - 60, -hoursAgo * 3600);
            (hoursAgo > 0 ? book.previousEventsInternal : book.futureEventsInternal).Add(e);
            return e;
        }
        var lastDaily = Add("D-last", LotteryType.Daily, 50); // the latest daily draw that is over, unless the saved one is later
        if (dailyHoursAgo is { } d) save.daily = Add("D-saved", LotteryType.Daily, d).id;
        if (weeklyHoursAgo is { } w) save.weekly = Add("W-saved", LotteryType.Weekly, w).id;
        var (check, checker, _) = CheckTicketsPopupBuilder.Build(game.Host.SceneRoot.AddChild(new CanvasView("LotteryCanvas")));
        game.Ui.MarkLoaded();
        (string? daily, string? weekly) saved = (save.daily, save.weekly);

        // Added last because the listener looks at the saved draws when it starts.
        var (listener, _) = AddListener(game);
        game.T.Step(0.5);

        if (opens)
        {
            // The check opens on the latest finished daily draw: the saved one if it is under 50
            // hours old, otherwise "D-last". With only a weekly draw saved, that is still
            // "D-last".
            string expected = dailyHoursAgo is > 0 and < 50 ? "D-saved" : lastDaily.id!;
            Assert.True(check.IsOpen);
            Assert.Equal(expected, checker.currentId);
            // Opening clears both saved ids, which is what keeps the check from opening again for
            // the same draws.
            Assert.Equal((null, null), (save.daily, save.weekly));
            Assert.True(listener.currentlyShowingMessage);
            // With the ticket check open the listener counts as showing a message, so even a
            // wallet well over the minimum is not announced.
            SetWallet(game, 50000);
            GlobalCallbacks.CachedVouchersChangedDlg.NotifyAction();
            game.T.Step(2);
            Assert.Empty(game.Messages());
        }
        else
        {
            Assert.False(check.IsOpen);
            Assert.Null(checker.currentId);
            // When nothing opens, the saved ids must be left untouched.
            Assert.Equal(saved, (save.daily, save.weekly));
            Assert.False(listener.currentlyShowingMessage);
        }
    }

    [Fact]
    public void The_balance_read_out_shows_minus_one_until_read_then_both_balances_every_five_seconds()
    {
        // The failed wallet request leaves the balance unread, which the read-out shows as -1.
        using var game = new PayoutGame(backend => backend.Json("/wallet/v1/wallet/balance", "{}", System.Net.HttpStatusCode.NotFound)
            .Json("/wallet/v1/vault/balance", "{\"amount\":700}"));
        var text = game.Host.SceneRoot.AddChild(new CanvasView("Canvas")).AddChild(new TextView("Balances"));
        text.AddComponent<IamVault>();
        game.T.Frames(2);
        Assert.Equal("vault = 700\nwallet = -1", text.Text);

        SetWallet(game, 12345);
        // The manager already holds 12345, but the text keeps its old value until the five seconds
        // are up; 4.5 s is short of that and a further 0.6 s passes it.
        game.T.Step(4.5);
        Assert.Equal("vault = 700\nwallet = -1", text.Text);
        game.T.Step(0.6);
        Assert.Equal("vault = 700\nwallet = 12345", text.Text);
    }
}
