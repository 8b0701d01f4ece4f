/*
 * Checks what TrackingManager passes to its receivers: the in-house analytics client, whose HTTP
 * requests are parsed back into events, and the attribution service, whose calls a recorder keeps.
 * Events are triggered by calling the tracking methods directly or through the online manager, the
 * payout screen, the lottery and pausing. The analytics client delivers some time after the call,
 * so tests wait until the expected events have arrived. Several then step six more seconds, so
 * that a surplus event would also be caught.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;
using Zelq.Game.Online.Wire;
using Zelq.Game.Tests.Core;
using Zelq.Game.Tests.Online.Analytics;
using Zelq.Game.Tests.Payouts;
using Zelq.Testing;

namespace Zelq.Game.Tests.Monetization.Tracking;

public class TrackingCatalogueTests
{
    /// <summary>
    /// Read anew at each use, so the app id comes from the settings current at that moment.
    /// </summary>
    private static string AnalyticsPath => SentEvents.PathStart + GameSettings.Current["Keys:AnalyticsAppId"] + "/events";

    /// <summary>The monetization game with the analytics endpoint answering.</summary>
    private static MonetizationGame Game(bool attributionAnswers = true)
    {
        var game = new MonetizationGame(attributionAnswers: attributionAnswers);
        // Registered before the caller starts the game, so that the very first events already get
        // an answer.
        game.Backend.Json(AnalyticsPath, "{\"Total\":1,\"FailedTotalCount\":0,\"Events\":[]}");
        return game;
    }

    /// <summary>
    /// Parses all the traffic so far on each call, including events from the start of the game;
    /// callers skip or filter those.
    /// </summary>
    private static List<SentEvents.Event> Sent(MonetizationGame game) => SentEvents.From(game.F.Handler);

    /// <summary>
    /// Needs a running OnlineManager to host the routine. It returns only once the routine is done,
    /// so values set by its callbacks can be read straight afterwards.
    /// </summary>
    private static void Run(MonetizationGame game, IEnumerator routine)
    {
        var running = OnlineManager.instance!.StartRoutine(routine);
        Assert.True(game.Test.StepUntil(() => running.IsDone), "the routine did not finish");
    }

    [Fact]
    public void Every_catalogue_event_carries_its_name_category_and_fields_to_its_receivers()
    {
        using var game = Game();
        game.StartUp();
        var tracking = TrackingManager.instance!;
        // The app start event has to be in before the count is taken, or it could land among the
        // catalogue events compared below.
        Assert.True(game.Test.StepUntil(() => Sent(game).Any(e => e.Name == TrackingManager.AppStartEventName)));
        int before = Sent(game).Count;
        // The attribution records can be emptied, but the HTTP traffic is kept, which is why the
        // analytics events are cut with Skip instead.
        game.Attribution.Objects.Clear();
        game.Attribution.Sent.Clear();

        // The numbers are out of order on purpose of the check: the payload below keeps them as 3,
        // 1, 2 and does not sort them.
        tracking.SendTicketBuyEvent([3, 1, 2, 4, 5, 6], 300);
        tracking.TrackTotalTicketsPurchased(5);
        tracking.SendExtractionEvent("daily", [7, 12, 19, 23, 31, 44], "won_4", 1500);
        // The money value 0.1 is sent as the text "0.10", with two decimals, while the cost stays
        // a number.
        tracking.SendPayoutRedeemEvent(10000, 0.1);
        // A change is split by its sign: -300 is sent as sink -300 with source 0, while the gain
        // of 250 in the wallet event gives sink 0 and source 250.
        tracking.TrackUserCurrencyEvent("coins", 700, -300);
        tracking.SendVaultEvent();
        tracking.SendWalletEvent(250);
        // The entry type "paypalDynamic" is sent as item_id "dynamic", and the status is taken
        // from the entry's extra data.
        tracking.TrackPayoutStatus([new WalletLog.Entry { type = "paypalDynamic", value = new Balance(10000, "vouchers"), extra = new() { status = "pending" } }]);
        tracking.TrackAdRewardedClickEvent("buy_ticket");
        tracking.TrackAdRewardedShowEvent("buy_ticket");
        tracking.TrackAdRewardedFinishedEvent("buy_ticket", 5200);
        tracking.TrackAdRewardedCancelEvent("bonus_progress", 1200);
        // One call gives one in-house event but three attribution events: offerwall_show,
        // progression_level_start and AdOfferwallShowEvent.
        tracking.TrackOfferwallOpened();
        // Goes to the attribution service only, so the in-house list below has no line for it.
        tracking.TrackCoinsFromOfferwall(250);
        tracking.SendFtueEvent(TrackingManager.FirstTicketEventName);
        // Steps are looked up by number, and the number in the name need not match: screen 3 gives
        // step_4, while click 7 gives step_7. Each known step reaches both receivers; an unknown
        // one reaches neither.
        tracking.TrackTutorialScreenShow(3);
        tracking.TrackTutorialScreenShow(5); // a step without a screen name
        tracking.TrackTutorialButtonClick(7);
        tracking.TrackTutorialButtonClick(0); // a step without a click event
        tracking.SendProgressionEvent(TrackingManager.InfoOpenEventName);
        // This plain named event and the detailed one after it go to the attribution service
        // alone.
        tracking.TrackEvent("get_winning_stats");
        tracking.TrackDetailedEvent("level_start", "progression", "PlombaOpenStart", "start");

        // The ad events share this beginning. The SDK name in it is a short form; the attribution
        // objects checked at the end carry a longer one.
        const string ad = "{\"ad_sdk_name\":\"FR\",\"ad_network\":\"\",";
        // The 22 calls above give 17 in-house events. Missing are the offerwall coins, the two
        // steps without a name, and the plain and the detailed event.
        string[] expected =
        [
            "ticket.submit.user monetization {\"number_combination\":[3,1,2,4,5,6],\"cost\":300}",
            "ticket.purchase_5.user monetization {}",
            "ticket.daily_play.system monetization {\"winner_combination\":[7,12,19,23,31,44],\"kind_of_win\":\"won_4\",\"value\":1500}",
            "payout.redeem.user monetization {\"cost\":10000,\"value\":\"0.10\"}",
            "resource.refresh.system monetization {\"currency_type\":\"coins\",\"currency_value\":700,\"sink\":-300,\"source\":0}",
            "vault.refresh.system monetization {\"vault_amount\":0}",
            "wallet.refresh.system monetization {\"wallet_amount\":20000,\"sink\":0,\"source\":250}",
            "payout.snapshot.user monetization {\"payout_status_list\":[{\"value\":10000,\"cost\":0,\"status\":\"pending\",\"item_id\":\"dynamic\"}]}",
            "ad.click.user monetization " + ad + "\"ad_placement\":\"buy_ticket\"}",
            "ad.show.system monetization " + ad + "\"ad_placement\":\"buy_ticket\"}",
            "ad.finish.user monetization " + ad + "\"ad_placement\":\"buy_ticket\",\"duration\":5200}",
            "ad.cancel.system monetization " + ad + "\"ad_placement\":\"bonus_progress\",\"duration\":1200}",
            "plomba.offerwall.user monetization {}",
            "ftue.1st_ticket_submitted.user ftue {}",
            "ftue.step_4_welcome4_get_coins.user ftue {}",
            "ftue.step_7_click_submitt_ticket_button.user ftue {}",
            "info.open.user game_progression {}",
        ];
        Assert.True(game.Test.StepUntil(() => Sent(game).Count >= before + expected.Length));
        // The wait above ends at 17 events or more; the extra time lets any surplus event arrive
        // and break the exact comparison.
        game.Test.Step(6);
        var sent = Sent(game).Skip(before).ToList();
        Assert.Equal(expected, sent.Select(e => e.ToString()));
        Assert.All(sent, e => Assert.Equal((tracking.userId, tracking.analyticsApi.sessionId), ((string?)e.Data["user_id"], (string?)e.Data["session_id"])));

        // Single also requires that exactly one event object has this name, so a missing or
        // doubled event fails here.
        string Values(string name) => string.Join(",", game.Attribution.Objects.Single(o => o.Name == name).Values.Select(v => v.Key + "=" + v.Value));
        // The recorder adds the placement to the name of an event object that has one. A finished
        // ad is reported as rewarded_ad_close, a cancelled one as rewarded_ad_stop.
        Assert.Equal(["ticket.purchase_5.user", "rewarded_ad_click buy_ticket", "rewarded_ad_show buy_ticket", "rewarded_ad_close buy_ticket",
            "rewarded_ad_stop bonus_progress", "offerwall_show PlombaOpen", "progression_level_start", "AdOfferwallShowEvent",
            "progression_resource_source", "user_screen_show", "user_button_click", "get_winning_stats", "level_start"], game.Attribution.Sent);
        Assert.Equal("ad_sdk_name=FerrowSDK,ad_network=,ad_placement=bonus_progress,duration=1200", Values("rewarded_ad_stop"));
        Assert.Equal("ad_sdk_name=PlombaSDK,ad_network=Plomba,ad_placement=PlombaOpen", Values("offerwall_show"));
        Assert.Equal("element=CoinsFromPlomba,resource=Coins,amount=250", Values("progression_resource_source"));
        Assert.Equal("screen_name=step_4_welcome4_get_coins", Values("user_screen_show"));
        Assert.Equal("element_id=SubmitTicket", Values("user_button_click"));
    }

    [Fact]
    public void The_developer_demo_sends_a_test_event_every_third_frame()
    {
        using var game = Game();
        game.StartUp();
        var demo = game.Add<AnalyticsDemo>();
        // One event every third frame makes two in six frames. The demo is destroyed before the
        // longer step, which would otherwise add more.
        game.Test.Frames(6);
        demo.Destroy();
        game.Test.Step(6);
        var sent = Sent(game).Where(e => e.Name == AnalyticsDemo.EventName).ToList();
        Assert.Equal(2, sent.Count);
        Assert.All(sent, e => Assert.Equal(("test_event", "Level_1"), (e.Type, (string?)e.Data["map_id"])));
        // The amount differs from event to event, so only its range can be checked.
        Assert.All(sent, e => Assert.InRange((int)e.Data["xp_gained"]!, 1, 9));
    }

    [Fact]
    public void Before_attribution_answers_the_ticket_count_and_ad_events_go_out_at_once_and_the_named_events_wait()
    {
        using var game = Game(attributionAnswers: false);
        game.Test.Frames(3);
        var tracking = TrackingManager.instance!;
        tracking.TrackTotalTicketsPurchased(1);
        tracking.TrackAdRewardedClickEvent("buy_ticket");
        tracking.TrackEvent("submit_ticket");
        // The first two calls reach the service straight away, whereas submit_ticket is kept by
        // name in missedStringEvents until attribution answers.
        Assert.Equal(["ticket.purchase_1.user", "rewarded_ad_click buy_ticket"], game.Attribution.Sent);
        Assert.Equal(["submit_ticket"], tracking.missedStringEvents);
        // The in-house client sends its events regardless, without a player id yet.
        Assert.True(game.Test.StepUntil(() => Sent(game).Count == 2));
        // Two events, not three, since TrackEvent has no in-house counterpart. The app start event
        // has not gone out by then either.
        Assert.Equal(["ticket.purchase_1.user", "ad.click.user"], Sent(game).Select(e => e.Name));
        Assert.All(Sent(game), e => Assert.Null((string?)e.Data["user_id"]));
    }

    [Fact]
    public void The_online_manager_tracks_its_start_the_vault_and_the_wallet()
    {
        using var game = Game();
        game.StartUp();
        var online = OnlineManager.instance!;
        var tracking = TrackingManager.instance!;

        Assert.True(game.Test.StepUntil(() => Sent(game).Any(e => e.Name == TrackingManager.AppStartEventName)));
        // Single also shows that the start has been tracked just once so far.
        var start = Sent(game).Single(e => e.Name == TrackingManager.AppStartEventName);
        Assert.Equal("core_platform", start.Type);
        // The comparison covers the order of the fields as well as their names.
        Assert.Equal(["user_id", "session_id", "advertiser_id", "device_model", "device_name", "language", "location", "build_version",
            "attribution_network", "attribution_channel", "attribution_campaign", "attribution_source", "attribution_placement",
            "attribution_installId"], start.Data.Select(p => p.Key));
        string? Field(string name) => (string?)start.Data[name];
        // Attribution values that are missing are sent as null under their keys instead of being
        // left out, as the key list above shows.
        Assert.Equal(("ad-id-1", Environment.MachineName, "", "1.0.0", "Organic", "search", "winter", "src-42", null, null),
            (Field("advertiser_id"), Field("device_name"), Field("location"), Field("build_version"), Field("attribution_network"),
                Field("attribution_channel"), Field("attribution_campaign"), Field("attribution_source"), Field("attribution_placement"),
                Field("attribution_installId")));
        // Model and language depend on the machine running the test, so they only have to be
        // filled in.
        Assert.False(string.IsNullOrEmpty(Field("device_model")));
        Assert.False(string.IsNullOrEmpty(Field("language")));

        Run(game, online.RefreshVault()); // unchanged: nothing tracked
        game.Backend.Json("/wallet/v1/vault/balance", "{\"amount\":500,\"currency\":\"vouchers\"}");
        Run(game, online.RefreshVault());
        // Starts as true so that the false checked below can only come from the callback.
        bool transferred = true;
        Run(game, online.TransferToWallet(500, ok => transferred = ok)); // the scripted backend refuses it
        Assert.False(transferred);
        SaveManager.instance!.saveObject!.IsPaypalAuth = true;
        OnlineManager.RequestPayoutResult? payout = null;
        Run(game, online.RequestPayout(10000, r => payout = r, ""));
        Assert.Equal(OnlineManager.RequestPayoutResult.PayoutSuccessfull, payout);

        Assert.True(game.Test.StepUntil(() => Sent(game).Count(e => e.Name.StartsWith("vault.", StringComparison.Ordinal) || e.Name.StartsWith("wallet.", StringComparison.Ordinal)) == 4));
        game.Test.Step(6);
        // Vault and wallet events are filtered together, so their order relative to each other is
        // checked too. The payout of 10000 appears as a negative sink with source 0.
        Assert.Equal(
        [
            "vault.refresh.system monetization {\"vault_amount\":500}",
            "vault.refresh.system monetization {\"vault_amount\":500}",
            "wallet.refresh.system monetization {\"wallet_amount\":20000,\"sink\":0,\"source\":500}",
            $"wallet.refresh.system monetization {{\"wallet_amount\":{online.WalletAmount},\"sink\":-10000,\"source\":0}}",
        ], Sent(game).Where(e => e.Name.StartsWith("vault.", StringComparison.Ordinal) || e.Name.StartsWith("wallet.", StringComparison.Ordinal)).Select(e => e.ToString()));
        Assert.Equal(tracking.userId, (string?)start.Data["user_id"]);
    }

    [Fact]
    public void A_payout_request_is_tracked_with_its_cost_and_money_and_once_paid_as_a_wallet_change()
    {
        // PayoutGame brings its own backend, so the analytics endpoint is registered through its
        // setup callback.
        using var game = new PayoutGame(backend => backend.Json(AnalyticsPath, "{}"));
        game.OpenScreen();
        // An amount of 0.10 stands for 10000 in the wallet's currency, as the cost and the sink
        // checked below both show.
        game.TypeAmount("0.10");
        game.Ui.Tap(game.Popup.redeemBtn!);
        Assert.True(game.T.StepUntil(() => game.WebViews.Made.Count == 1, 10));
        // Reports the PayPal page as finished with success, which lets the waiting request go on
        // to its end.
        game.WebViews.Made[0].Finish("http://backend.test/payout/v1/paypal/finished?status=success");
        Assert.True(game.T.StepUntil(() => !game.Popup.IsRequesting, 10));
        game.T.Step(6);

        // The redeem event is expected first and the wallet change second, and the final count
        // rules out a repeat of either.
        var tracked = SentEvents.From(game.Handler).Where(e => e.Name is "payout.redeem.user" or "wallet.refresh.system").ToList();
        Assert.Equal("payout.redeem.user monetization {\"cost\":10000,\"value\":\"0.10\"}", tracked[0].ToString());
        Assert.Equal(("wallet.refresh.system", OnlineManager.instance!.WalletAmount, -10000, 0),
            (tracked[1].Name, (int)tracked[1].Data["wallet_amount"]!, (int)tracked[1].Data["sink"]!, (int)tracked[1].Data["source"]!));
        Assert.Equal(2, tracked.Count);
    }

    [Fact]
    public void Pausing_and_resuming_are_tracked_once_the_client_runs_and_a_start_in_the_background_waits_for_the_resume()
    {
        using var game = Game();
        game.StartUp();
        var api = TrackingManager.instance!.analyticsApi;
        game.Host.SetPaused(true);
        Assert.Contains("app.pause.user", File.ReadAllText(api.BackupPath)); // kept before the pause takes effect
        game.Test.Step(2);
        game.Host.SetPaused(false);
        Assert.True(game.Test.StepUntil(() => Sent(game).Any(e => e.Name == TrackingManager.AppResumeEventName)));
        // The prefixes let through every pause and resume event, so the exact list also shows that
        // each was sent once.
        Assert.Equal(["app.pause.user core_platform {}", "app.resume.system core_platform {}"],
            Sent(game).Where(e => e.Name.StartsWith("app.p", StringComparison.Ordinal) || e.Name.StartsWith("app.r", StringComparison.Ordinal)).Select(e => e.ToString()));

        // A game that starts in the background has no running client until it comes to the front.
        using var hidden = new TestHost();
        // Paused before the manager is added, so that its first frame already runs in the
        // background.
        hidden.Host.SetPaused(true);
        var late = hidden.Host.PersistentRoot.AddChild(new Node("Tracking")).AddComponent<TrackingManager>();
        hidden.Frame();
        Assert.False(late.analyticsApi.isInitialized);
        hidden.Host.SetPaused(false);
        // No frame is stepped in between: the client starts within the resume call itself.
        Assert.True(late.analyticsApi.isInitialized);
        Assert.Empty(late.analyticsApi.CachedEvents); // no resume event for a client that was not running
    }

    [Fact]
    public void A_coin_refresh_is_tracked_only_when_the_balance_changed()
    {
        using var game = new LotteryGame();
        game.StartUp();
        int reads = game.Traffic.To("/inventory").Count;
        // Two more inventory reads with an unchanged balance; an event from either would appear in
        // the exact list at the end.
        Assert.True(game.RunUntil(() => game.Traffic.To("/inventory").Count >= reads + 2, 30));

        game.CompleteOffer("tx-coins");
        Assert.True(game.RunUntil(() => game.Lottery.coins == 250, 40));
        // Parses the traffic again at each call, so the waits below see new events as they arrive.
        List<SentEvents.Event> Coins() => game.Traffic.Requests.Where(r => SentEvents.IsAnalytics(r.Uri))
            .SelectMany(r => SentEvents.Parse(r.Body)).Where(e => e.Name == TrackingManager.CoinRefreshEventName).ToList();
        Assert.True(game.RunUntil(() => Coins().Count > 0, 20));
        // Further reads find the balance still at 250, so only the first read that saw the gain
        // may have been tracked.
        Assert.True(game.RunUntil(() => game.Traffic.To("/inventory").Count >= reads + 5, 200));
        // The balance and the source are both 250, which means the count started from 0.
        Assert.Equal(["resource.refresh.system monetization {\"currency_type\":\"coins\",\"currency_value\":250,\"sink\":0,\"source\":250}"],
            Coins().Select(e => e.ToString()));
    }
}
