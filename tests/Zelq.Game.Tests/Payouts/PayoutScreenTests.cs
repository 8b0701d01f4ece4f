/*
 * Drives the payout screen over a scripted backend, covering refused amounts, limits on typing,
 * the outcomes of a request, the history, and opening it from the top bar. Each test makes its own
 * PayoutGame, which starts the managers, and then builds the screen with OpenScreen or as part of
 * the main scene. Input goes through the amount field and the redeem button; results are read from
 * the open messages, the screen's texts and the requests the handler recorded. Answers scripted
 * through the constructor are in place before start-up, while those set later only reach requests
 * made afterwards. Amounts convert at 100000 vouchers to the dollar.
 */
using System.Globalization;
using System.Net;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Payouts;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui;

namespace Zelq.Game.Tests.Payouts;

public sealed class PayoutScreenTests
{
    /// <summary>
    /// An expected value starting with "string_" is a text key to look up, anything else is the
    /// literal message. An empty field and an unreadable one get different messages, and "0" is
    /// refused by the minimum, not as unreadable.
    /// </summary>
    [Theory]
    [InlineData("", "string_enter_amount")]
    [InlineData("...", "string_enter_valid_amount")]
    [InlineData("1.2.3", "string_enter_valid_amount")]
    [InlineData("0.09", "Minimum payout: $0.10")]
    [InlineData("0", "Minimum payout: $0.10")]
    public void Amounts_that_are_missing_unreadable_or_below_the_minimum_are_refused_in_words(string amount, string expected)
    {
        using var game = new PayoutGame();
        game.OpenScreen();
        Assert.Equal("...", game.Amount.Text);
        Assert.Equal("Minimum payout: $0.10", game.Popup.minimum!.Text);

        // Set without the change notice, so the field's own correction of typed text cannot alter
        // the value before the redeem button checks it.
        game.Amount.SetTextWithoutNotify(amount);
        game.Ui.Tap(game.Popup.redeemBtn!);

        var text = expected.StartsWith("string_", StringComparison.Ordinal) ? UiFixture.Text(expected) : expected;
        Assert.Equal([text], game.Messages());
        // A refused amount must stop before the backend is involved: neither the PayPal login nor
        // the payout itself may be requested, and no blocking "please wait" popup is put up.
        Assert.DoesNotContain(game.Handler.Requests, r => r.Uri.AbsolutePath.StartsWith("/payout/v1/paypal", StringComparison.Ordinal) || r.Uri.AbsolutePath == "/payout/v1/request/dynamic");
        Assert.Null(game.Ui.OnTop.blockingPopupScriptRef);
    }

    [Fact]
    public void Typed_amounts_stay_within_the_wallet_and_the_dots_give_way_to_typing()
    {
        using var game = new PayoutGame(); // the wallet holds 20000 vouchers: 0.20
        game.OpenScreen();
        Assert.Equal("$0.20", game.Popup.availableAmount!.Text);

        game.TypeAmount("0.15");
        Assert.Equal("0.15", game.Amount.Text);
        // Emptied silently so that the next typing starts from nothing and "5" is not appended to
        // "0.15".
        game.Amount.SetTextWithoutNotify("");
        game.TypeAmount("5");
        // 5 is more than the $0.20 in the wallet, so the field falls back to the whole balance. A
        // negative amount ends at the same value, while text that is no number stays as it is and
        // is left for the redeem button to refuse.
        Assert.Equal("0.20", game.Amount.Text);
        game.Amount.Text = "-1";
        Assert.Equal("0.20", game.Amount.Text);
        game.Amount.Text = "abc";
        Assert.Equal("abc", game.Amount.Text);
    }

    /// <summary>
    /// The last value tells whether the payout request was sent, not whether it succeeded: a
    /// refused payout is true because the backend answers 409 only after receiving it.
    /// </summary>
    public static TheoryData<string, string, bool> Outcomes => new()
    {
        // scenario, message key, whether a payout went out
        { "login succeeds", "string_payout_success", true },
        { "player closes the login", "string_payout_error_paypal", false },
        { "payout refused", "string_payout_error_unknown", true },
        { "no payout option", "string_payout_error_unknown", false },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void Every_outcome_of_a_payout_request_is_told_and_the_screen_is_reset(string scenario, string key, bool paidOut)
    {
        using var game = new PayoutGame(backend =>
        {
            if (scenario == "payout refused") backend.Json("/payout/v1/request/dynamic", "{\"err\":\"limit\",\"code\":409}", HttpStatusCode.Conflict);
            // The PayPal entry offers only a gift card here, so the request fails before any login
            // and no web view is made.
            if (scenario == "no payout option")
                backend.Json("/payout/v1/options", "[{\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"giftcard\",\"id\":8},\"units\":1}]}]");
        });
        game.OpenScreen();
        // Scripted after the screen has opened, so the new balance and history can only appear if
        // the screen reads them again after the payout. 20000 vouchers less 10000 leave 10000,
        // shown as $0.10.
        if (scenario == "login succeeds")
            game.Backend.Json("/wallet/v1/wallet/entries",
                "[{\"type\":\"paypalDynamic\",\"value\":{\"amount\":-10000},\"extra\":{\"status\":\"completed\",\"amount\":0.1},\"created_at\":\"2026-12-23T12:00:05Z\"}," +
                "{\"type\":\"vault\",\"value\":{\"amount\":20000},\"extra\":{\"amount\":0.2},\"created_at\":\"2026-12-23T11:00:00Z\"}]")
                .Json("/wallet/v1/wallet/balance", "{\"amount\":10000}");

        game.TypeAmount("0.10");
        game.Ui.Tap(game.Popup.redeemBtn!);
        if (scenario != "no payout option")
        {
            // The login has to be on show before it can be ended. While it is, the request counts
            // as running and the blocking popup covers the screen.
            Assert.True(game.T.StepUntil(() => game.WebViews.Made.Count == 1, 10));
            Assert.True(game.Popup.IsRequesting);
            Assert.Equal(UiFixture.Text("string_please_wait"), game.Ui.OnTop.blockingPopupScriptRef!.description!.Text);
            var view = game.WebViews.Made[0];
            if (scenario == "player closes the login") view.PlayerCloses();
            else view.Finish(OnlineFixture_Finished);
        }
        // Waits for both the end of the request and its message, since either may come first; the
        // extra half second lets the popups settle before they are checked.
        Assert.True(game.T.StepUntil(() => !game.Popup.IsRequesting && game.Messages().Count == 1, 10));
        game.T.Step(0.5);

        Assert.Equal([UiFixture.Text(key)], game.Messages());
        // The pattern accepts a missing popup as well as a closed one.
        Assert.False(game.Ui.OnTop.blockingPopupScriptRef is { IsOpen: true });
        Assert.Equal("...", game.Amount.Text);
        // SingleOrDefault throws on a second match, so this also catches a payout sent twice.
        var payout = game.Handler.Requests.SingleOrDefault(r => r.Uri.AbsolutePath == "/payout/v1/request/dynamic");
        Assert.Equal(paidOut, payout != null);
        // The request carries vouchers, not dollars: 0.10 times 100000 is 10000.
        if (paidOut) Assert.Contains("\"amount\":10000", payout!.Body);
        if (scenario == "login succeeds")
        {
            Assert.Equal("$0.10", game.Popup.availableAmount!.Text);
            // The backend sent two entries, but the "vault" one is no payout and gets no row.
            var row = Assert.Single(game.Popup.transactions);
            Assert.Equal(("$0.10", "Status - completed"), (row.amount!.Text, row.status!.Text));
            Assert.False(game.Popup.emptyHistory!.activeSelf);
            Assert.Contains(Currency.Voucher, game.CurrencyNotices);
        }
        else
        {
            Assert.Empty(game.Popup.transactions);
            Assert.True(game.Popup.emptyHistory!.activeSelf);
        }
    }

    private const string OnlineFixture_Finished = "http://backend.test/payout/v1/paypal/finished?status=success";

    [Fact]
    public void Before_the_online_start_a_payout_is_answered_with_the_connection_message()
    {
        // The failing time request keeps the online manager from starting, and startOnline: false
        // stops the constructor from waiting for it and failing the test.
        using var game = new PayoutGame(backend => backend.Json("/user/v1/time", "{}", HttpStatusCode.InternalServerError), startOnline: false);
        game.OpenScreen();
        game.CloseMessages(); // payouts are unavailable while nothing is loaded
        game.Amount.SetTextWithoutNotify("0.10");
        game.Ui.Tap(game.Popup.redeemBtn!);
        game.T.Step(0.5);
        Assert.Contains(UiFixture.Text("string_payout_error_connection"), game.Messages());
        Assert.False(game.Ui.OnTop.blockingPopupScriptRef is { IsOpen: true });
    }

    [Fact]
    public void The_history_lists_payouts_newest_first_with_invariant_dates()
    {
        // The entries arrive out of order, and the newest is a "vault" entry, so the test fails if
        // the rows keep the wire order or are not filtered by type.
        using var game = new PayoutGame(backend => backend.Json("/wallet/v1/wallet/entries",
            "[{\"type\":\"paypalDynamic\",\"extra\":{\"status\":\"pending\",\"amount\":1.5},\"created_at\":\"2026-12-01T14:05:09Z\"}," +
            "{\"type\":\"paypalDynamic\",\"extra\":{\"status\":\"completed\",\"amount\":2},\"created_at\":\"2026-12-03T09:00:00Z\"}," +
            "{\"type\":\"paypalDynamic\",\"extra\":{\"status\":\"completed\",\"amount\":0.25},\"created_at\":\"2026-12-02T08:30:00Z\"}," +
            "{\"type\":\"vault\",\"extra\":{\"amount\":9},\"created_at\":\"2026-12-04T08:30:00Z\"}]"));
        game.OpenScreen();

        // Shown in the device's time zone, written the invariant way: 12/01/2026 14:05:09 where the zone is UTC.
        static string Shown(string wire) => DateTime.Parse(wire, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        var rows = game.Popup.transactions.Select(r => (r.amount!.Text, r.createdAt!.Text, r.status!.Text)).ToList();
        Assert.Equal(
            [("$2.00", Shown("2026-12-03T09:00:00Z"), "Status - completed"), ("$0.25", Shown("2026-12-02T08:30:00Z"), "Status - completed"),
             ("$1.50", Shown("2026-12-01T14:05:09Z"), "Status - pending")],
            rows);
        // Checks the shape apart from Shown, which formats the same way as the expected values and
        // could share a mistake with the screen.
        Assert.Matches(@"^\d\d/\d\d/2026 \d\d:\d\d:\d\d$", rows[0].Item2);
        Assert.Equal(1f, game.Popup.scrollbar!.VerticalNormalizedPosition);
        // The row list and the nodes under the holder must keep the same order, as the player sees
        // the nodes.
        Assert.Equal(game.Popup.transactions.Select(r => r.node), game.Popup.transactionsHolder!.Children);
    }

    [Fact]
    public void Without_payout_options_the_screen_says_payouts_are_unavailable_and_asks_again()
    {
        using var game = new PayoutGame(backend => backend.Json("/payout/v1/options", "[]"));
        game.T.Step(1);
        // Start-up has already asked for the options, so the count is taken first and opening the
        // screen must add exactly one request.
        int asked = game.Handler.Requests.Count(r => r.Uri.AbsolutePath == "/payout/v1/options");
        game.OpenScreen();
        Assert.Contains(UiFixture.Text("string_payout_unavailable"), game.Messages());
        Assert.Equal(asked + 1, game.Handler.Requests.Count(r => r.Uri.AbsolutePath == "/payout/v1/options"));
    }

    [Fact]
    public void The_money_balance_of_the_top_bar_opens_the_screen_and_its_close_button_hides_it()
    {
        using var game = new PayoutGame();
        var canvas = Zelq.Game.Ui.Scene.MainSceneBuilder.Build(game.Host);
        game.T.Step(0.5);
        var screen = canvas.Find("Payouts/PayoutScreen")!;
        Assert.False(screen.activeSelf);
        game.Ui.Tap((RectView)canvas.Find("TopBar/Money/OpenPayouts")!);
        // activeInHierarchy also requires every parent to be active, so the screen is really on
        // show and not merely switched on.
        Assert.True(screen.activeInHierarchy);
        game.Ui.Tap((RectView)screen.Find("Close")!);
        Assert.False(screen.activeSelf);
    }
}
