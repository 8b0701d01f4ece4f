/*
 * Plays whole payouts through the game's own screens against the shared server. CreditWallet
 * watches a video and waits for the vault to be moved, the payout screen is opened, Redeem types
 * an amount and taps, and the PayPal page is filled in or closed through injected input. Until
 * steps the game and checks a condition as it goes, so each stage must be awaited before the next
 * one is touched. Amounts are in vouchers, 100000 to the dollar.
 */
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Payouts;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Webview;
using Zelq.Game.Tests.Ui;

namespace Zelq.Game.Tests.Payouts;

/// <summary>Winnings from the vault to the wallet and out through PayPal, against the real server and the real web view.</summary>
[Collection(PayoutServerCollection.Name)]
public sealed class PayoutFlowTests(PayoutBackend backend)
{
    /// <summary>
    /// Wraps the platform's factory and keeps the views, so the test can operate the login page and
    /// count how often one was opened. The cast throws if the inner factory makes another kind of
    /// view.
    /// </summary>
    private sealed class CountingWebViews(IWebViewFactory inner) : IWebViewFactory
    {
        public readonly List<DesktopWebView> Made = new();

        public IWebView Create()
        {
            var view = (DesktopWebView)inner.Create();
            Made.Add(view);
            return view;
        }
    }

    /// <summary>
    /// Starts the routine on the OnlineManager and steps the game until it is done, so the caller
    /// can rely on its effects.
    /// </summary>
    private static void Run(PayoutGame game, System.Collections.IEnumerator routine)
    {
        var running = OnlineManager.instance!.StartRoutine(routine);
        Assert.True(game.Until(() => running.IsDone), "the routine did not finish");
    }

    /// <summary>
    /// Needs a player whose wallet is empty: it waits for exactly one video's worth, and an earlier
    /// balance would make that equality fail.
    /// </summary>
    private static void CreditWallet(PayoutGame game)
    {
        var online = OnlineManager.instance!;
        bool ok = false;
        Run(game, Zelq.Game.Tests.Online.AdViews.Watch(online, r => ok = r));
        Assert.True(ok);
        // The video fills only the vault. These routines carry the amount on to the wallet, so
        // without them the wait below would run out.
        game.Ui.Book.StartCurrencyRoutines();
        Assert.True(game.Until(() => online.WalletAmount == PayoutBackend.VouchersPerVideo), "the vault was not moved to the wallet");
        Assert.Equal(0, online.VaultAmount);
    }

    /// <summary>
    /// Single throws when no active view has the name or when several do, so a test cannot tap a
    /// hidden or ambiguous control.
    /// </summary>
    private static T Find<T>(RectView root, string name) where T : RectView =>
        root.Descendants().OfType<T>().Single(v => v.name == name && v.activeInHierarchy);

    private static void Redeem(PayoutGame game, string amount)
    {
        game.TypeAmount(amount);
        // Confirms that the field took the text unchanged before the tap sends it off.
        Assert.Equal(amount, game.Amount.Text);
        game.Ui.Tap(game.Popup.redeemBtn!);
    }

    [Fact]
    public void The_available_amount_follows_a_vault_transfer_while_the_screen_is_open()
    {
        using var game = new PayoutGame(server: backend.BaseUrl);
        Assert.True(game.Until(() => GamePayoutManager.instance!.HaveOptions()));
        game.OpenScreen();
        // The empty-history notice shows that the history has loaded, so the screen is ready to be
        // read.
        Assert.True(game.Until(() => game.Popup.emptyHistory!.activeSelf));
        Assert.Equal("$0.00", game.Popup.availableAmount!.Text);

        CreditWallet(game);
        // 25000 vouchers show as $0.25. The screen stays open throughout, so the label must follow
        // the balance without being reopened.
        Assert.True(game.Until(() => game.Popup.availableAmount.Text == "$0.25"), game.Popup.availableAmount.Text);
    }

    [Fact]
    public async Task Winnings_go_from_the_vault_to_the_wallet_and_out_through_the_paypal_login_once_per_run()
    {
        using var game = new PayoutGame(server: backend.BaseUrl);
        // Must be swapped in before the payout opens its login page, or that page would not be
        // counted.
        var webViews = new CountingWebViews(PlatformSdks.Current.WebViews);
        PlatformSdks.Current.WebViews = webViews;
        var online = OnlineManager.instance!;
        Assert.True(game.Until(() => GamePayoutManager.instance!.HaveOptions()));

        // A watched video credits the vault; the lottery manager's balance routine moves it into the wallet.
        CreditWallet(game);

        game.OpenScreen();
        Assert.True(game.Until(() => game.Popup.emptyHistory!.activeSelf));
        Assert.Equal("$0.25", game.Popup.availableAmount!.Text);
        Assert.Empty(game.Messages());

        Redeem(game, "0.15");
        // The view exists before its page does, so both are awaited before fields are looked up.
        Assert.True(game.Until(() => webViews.Made.Count == 1 && webViews.Made[0].Page != null), "the login page did not open");
        var view = webViews.Made[0];
        Assert.True(view.IsShown);
        // A hit test at the centre of the redeem button must not reach the popup, otherwise the
        // player could tap it through the login page.
        Assert.Null(game.Host.RaycastAll(game.Popup.redeemBtn!.CanvasRect.Center)?.GetComponentInParent<PayoutsPopup>());
        var email = Find<InputFieldView>(view.View, "Field_email");
        game.Ui.Tap(email);
        // Injected text goes to the field tapped just before and is taken in by the following
        // frame, so tap, text and frame must keep this order.
        game.Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.Text("winner@example.com"));
        game.T.Frame();
        var password = Find<InputFieldView>(view.View, "Field_password");
        game.Ui.Tap(password);
        game.Host.Input.Inject(new Zelq.Engine.Input.InjectedInput.Text("correct horse"));
        game.T.Frame();
        game.Ui.Tap(Find<ButtonView>(view.View, "Button_login"));

        // Message, history row and the end of the request are awaited together, because the checks
        // below rely on all three.
        Assert.True(game.Until(() => game.Messages().Count == 1 && game.Popup.transactions.Count == 1 && !game.Popup.IsRequesting),
            "the payout did not finish");
        Assert.Equal([UiFixture.Text("string_payout_success")], game.Messages());
        Assert.True(view.IsClosed);
        Assert.True(SaveManager.instance!.saveObject!.IsPaypalAuth);
        // 25000 less the 15000 paid out.
        Assert.Equal(10000, online.WalletAmount);
        Assert.Equal("$0.10", game.Popup.availableAmount.Text);
        // The amount field goes back to its placeholder, so the next payout has to be typed anew.
        Assert.Equal("...", game.Amount.Text);
        Assert.Equal(("$0.15", "Status - completed"), (game.Popup.transactions[0].amount!.Text, game.Popup.transactions[0].status!.Text));
        Assert.True(game.Until(() => game.Ui.OnTop.blockingPopupScriptRef is not { IsOpen: true }), "the wait notice stayed");
        Assert.Contains(Currency.Voucher, game.CurrencyNotices);
        // The password is looked for both as typed and in form encoding, where the space becomes a
        // plus sign.
        Assert.DoesNotContain(game.Logs.Texts, line => line.Contains("correct horse") || line.Contains("correct+horse"));

        // The second payout of the run needs no login; the smallest amount is exactly the minimum.
        game.CloseMessages();
        // $0.10 is 10000 vouchers, all that is left, so the wallet ends at 0.
        Redeem(game, "0.10");
        Assert.True(game.Until(() => game.Messages().Count == 1 && game.Popup.transactions.Count == 2), "the second payout did not finish");
        Assert.Equal([UiFixture.Text("string_payout_success")], game.Messages());
        // Still the one view from the first payout: the login is remembered.
        Assert.Single(webViews.Made);
        Assert.Equal(0, online.WalletAmount);
        // The newest payout comes first.
        Assert.Equal(["$0.10", "$0.15"], game.Popup.transactions.Select(r => r.amount!.Text));

        // The server lists them to this install only: log in with the game's own secret.
        await backend.LoginAsync(TrackingManager.instance!.userId, Zelq.Game.Online.InstallSecret.LoadOrCreate(game.Host.Paths.PersistentDataPath));
        var bookings = await backend.WalletEntriesAsync(TrackingManager.instance!.userId);
        // Other kinds of booking are filtered out. Payouts are negative amounts, newest first, and
        // must match the two sums redeemed on screen.
        Assert.Equal([-10000, -15000], bookings.Where(b => b!["type"]!.GetValue<string>() == "paypalDynamic")
            .Select(b => b!["value"]!["amount"]!.GetValue<int>()));
    }

    [Fact]
    public void A_login_the_player_leaves_fails_the_payout_and_keeps_the_wallet()
    {
        using var game = new PayoutGame(server: backend.BaseUrl);
        var online = OnlineManager.instance!;
        CreditWallet(game);
        game.OpenScreen();
        Assert.True(game.Until(() => game.Popup.emptyHistory!.activeSelf));

        Redeem(game, "0.20");
        DesktopWebView? view = null;
        // The factory is not wrapped in this test, so the view is taken from the login component.
        // The pattern stores it and keeps waiting until it has a page.
        Assert.True(game.Until(() => (view = online.GetComponent<PaypalLoginBehavior>()?.webView as DesktopWebView) is { Page: not null }));
        game.Ui.Tap(Find<ButtonView>(view!.View, "Close"));

        // Waits for IsRequesting to clear as well, which shows that leaving the login does not
        // keep the popup busy.
        Assert.True(game.Until(() => game.Messages().Count == 1 && !game.Popup.IsRequesting));
        Assert.Equal([UiFixture.Text("string_payout_error_paypal")], game.Messages());
        Assert.False(SaveManager.instance!.saveObject!.IsPaypalAuth);
        // The login was abandoned, so the full amount is still there and no history row was added.
        Assert.Equal(PayoutBackend.VouchersPerVideo, online.WalletAmount);
        Assert.Empty(game.Popup.transactions);
    }
}
