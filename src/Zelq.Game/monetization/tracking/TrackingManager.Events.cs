using System.Globalization;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Game.Online;
using Zelq.Game.Online.Vantor;
using Zelq.Game.Online.Wire;
using Zelq.Game.Platform.Attribution;

namespace Zelq.Game.Monetization.Tracking;

// The catalogue of tracked events: one method per thing that happens, each sending to the in-house
// analytics client and, where it has one, the attribution service's event.
public sealed partial class TrackingManager
{
    public const string AppStartEventName = "app.start.system";
    public const string AppPauseEventName = "app.pause.user";
    public const string AppResumeEventName = "app.resume.system";
    public const string TicketSubmitEventName = "ticket.submit.user";
    public const string PayoutRedeemEventName = "payout.redeem.user";
    public const string PayoutSnapshotEventName = "payout.snapshot.user";
    public const string CoinRefreshEventName = "resource.refresh.system";
    public const string VaultRefreshEventName = "vault.refresh.system";
    public const string WalletRefreshEventName = "wallet.refresh.system";
    public const string AdClickEventName = "ad.click.user";
    public const string AdShowEventName = "ad.show.system";
    public const string AdFinishEventName = "ad.finish.user";
    public const string AdCancelEventName = "ad.cancel.system";
    public const string OfferwallOpenEventName = "plomba.offerwall.user";
    public const string FirstTicketEventName = "ftue.1st_ticket_submitted.user";
    public const string SecondTicketEventName = "ftue.2nd_ticket_submitted.user";
    public const string InfoOpenEventName = "info.open.user";

    // The attribution service's side.
    public const string AdSdkName = "FerrowSDK";
    public const string OfferwallSdkName = "PlombaSDK";
    public const string OfferwallNetwork = "Plomba";
    public const string OfferwallPlacement = "PlombaOpen";
    public const string OfferwallLevelElement = "PlombaOpenStart";
    public const string OfferwallShownName = "AdOfferwallShowEvent";
    public const string OfferwallCoinsElement = "CoinsFromPlomba";
    public const string ScreenShowEventName = "user_screen_show";
    public const string ButtonClickEventName = "user_button_click";

    /// <summary>The in-house events' short code of the ad mediation service (setting <c>Tracking:AdSdkCode</c>).</summary>
    public static string AdSdkCode => GameSettings.Current["Tracking:AdSdkCode"];

    /// <summary>The part of a change that went out: the change when negative, else 0.</summary>
    public static int SinkOf(int change) => change < 0 ? change : 0;

    /// <summary>The part of a change that came in: the change when positive, else 0.</summary>
    public static int SourceOf(int change) => change > 0 ? change : 0;

    private void Send<T>(string name, EventType type, T data) where T : EventObject => analyticsApi.AddEvent(name, type, data);

    // ---------------------------------------------------------------- application

    /// <summary>Who plays on what; sent once the online start-up has a valid profile.</summary>
    public void SendAppStartEvent()
    {
        var attribution = attributionResponse;
        var culture = LocalizationManager.instance?.deviceCulture() ?? CultureInfo.InstalledUICulture;
        Send(AppStartEventName, EventType.core_platform, new TrackUserEvent
        {
            advertiser_id = advertisingId,
            device_model = DeviceDescription.Model(),
            device_name = DeviceDescription.Name(),
            language = DeviceDescription.LanguageName(culture),
            location = SaveManager.instance?.saveObject?.countryIso,
            build_version = host.App.Version,
            attribution_network = attribution?.networkName,
            attribution_channel = attribution?.channelName,
            attribution_campaign = attribution?.campaignName,
            attribution_source = attribution?.sourceId,
            attribution_placement = attribution?.sourcePlacement,
            attribution_installId = attribution?.installId,
        });
    }

    // ---------------------------------------------------------------- tickets and draws

    /// <summary>A ticket the backend accepted, with the daily event's ticket price.</summary>
    public void SendTicketBuyEvent(IEnumerable<int> numbers, int price) =>
        Send(TicketSubmitEventName, EventType.monetization, new TicketBuyEvent { number_combination = numbers.ToArray(), cost = price });

    /// <summary>The player's running total of accepted tickets, to both receivers at once.</summary>
    public void TrackTotalTicketsPurchased(int count)
    {
        string name = "ticket.purchase_" + count.ToString(CultureInfo.InvariantCulture) + ".user";
        Send(name, EventType.monetization, new EmptyEvent());
        sdk.TrackEvent(name);
    }

    /// <summary>
    /// A draw's result for the player. <paramref name="type"/> is the lottery type's name in lower case
    /// ("daily", "weekly"); <paramref name="kind_of_win"/> is "won_" and the best hit count.
    /// </summary>
    public void SendExtractionEvent(string type, IEnumerable<int> winner, string kind_of_win, int value) =>
        Send("ticket." + type + "_play.system", EventType.monetization,
            new ExtractionEvent { winner_combination = winner.ToArray(), kind_of_win = kind_of_win, value = value });

    // ---------------------------------------------------------------- balances and payouts

    /// <summary>A payout request for <paramref name="cost"/> vouchers worth <paramref name="money"/>.</summary>
    public void SendPayoutRedeemEvent(int cost, double money) =>
        Send(PayoutRedeemEventName, EventType.monetization,
            new PayoutEvent { cost = cost, value = money.ToString("f2", CultureInfo.InvariantCulture) });

    /// <summary>A coin refresh found a new balance <paramref name="value"/>, <paramref name="delta"/> away from the old one.</summary>
    public void TrackUserCurrencyEvent(string currencyType, int value, int delta) =>
        Send(CoinRefreshEventName, EventType.monetization, new GameCurrencyEvent
        {
            currency_type = currencyType, currency_value = value, sink = SinkOf(delta), source = SourceOf(delta),
        });

    /// <summary>The online manager's vault balance (−1 while it has not been read).</summary>
    public void SendVaultEvent() =>
        Send(VaultRefreshEventName, EventType.monetization, new VaultEvent { vault_amount = OnlineManager.instance?.VaultAmount ?? -1 });

    /// <summary>The online manager's wallet balance after a change of <paramref name="change"/> vouchers.</summary>
    public void SendWalletEvent(int change) =>
        Send(WalletRefreshEventName, EventType.monetization, new WalletEvent
        {
            wallet_amount = OnlineManager.instance?.WalletAmount ?? -1, sink = SinkOf(change), source = SourceOf(change),
        });

    /// <summary>The payout bookings of the wallet log as they stand.</summary>
    public void TrackPayoutStatus(IEnumerable<WalletLog.Entry> entries) =>
        Send(PayoutSnapshotEventName, EventType.monetization, new PayoutSnapshopEvent
        {
            payout_status_list = entries.Select(e => new PayoutSnapshopEvent.PayoutStatus
            {
                value = e.value?.amount ?? 0, status = e.extra?.status, item_id = "dynamic",
            }).ToList(),
        });

    // ---------------------------------------------------------------- rewarded videos

    public void TrackAdRewardedClickEvent(string placement)
    {
        Send(AdClickEventName, EventType.monetization, RewardedAd(new TrackAdRewardedClickEvent(), placement));
        SendSdkEvent(RewardedAdAttribution("rewarded_ad_click", placement));
    }

    public void TrackAdRewardedShowEvent(string placement)
    {
        Send(AdShowEventName, EventType.monetization, RewardedAd(new TrackAdRewardedShowEvent(), placement));
        SendSdkEvent(RewardedAdAttribution("rewarded_ad_show", placement));
    }

    /// <summary>The reward was granted <paramref name="milliseconds"/> after the video was shown.</summary>
    public void TrackAdRewardedFinishedEvent(string placement, long milliseconds)
    {
        Send(AdFinishEventName, EventType.monetization, RewardedAd(new TrackAdRewardedFinishedEvent { duration = milliseconds }, placement));
        SendSdkEvent(RewardedAdAttribution("rewarded_ad_close", placement, milliseconds));
    }

    /// <summary>The video stopped after <paramref name="milliseconds"/> without a reward.</summary>
    public void TrackAdRewardedCancelEvent(string placement, long milliseconds)
    {
        Send(AdCancelEventName, EventType.monetization, RewardedAd(new TrackAdRewardedCancelEvent { duration = milliseconds }, placement));
        SendSdkEvent(RewardedAdAttribution("rewarded_ad_stop", placement, milliseconds));
    }

    private static T RewardedAd<T>(T record, string placement) where T : RewardedAdEvent
    {
        record.ad_sdk_name = AdSdkCode;
        record.ad_network = "";
        record.ad_placement = placement;
        return record;
    }

    private static AttributionEvent RewardedAdAttribution(string name, string placement, long? milliseconds = null)
    {
        var values = new Dictionary<string, string>
        {
            ["ad_sdk_name"] = AdSdkName,
            ["ad_network"] = "",
            ["ad_placement"] = placement,
        };
        if (milliseconds is { } ms) values["duration"] = ms.ToString(CultureInfo.InvariantCulture);
        return new AttributionEvent(name, values);
    }

    // ---------------------------------------------------------------- offerwall

    public void TrackOfferwallOpened()
    {
        Send(OfferwallOpenEventName, EventType.monetization, new OpenOfferwallEvent());
        SendSdkEvent(new AttributionEvent("offerwall_show", new Dictionary<string, string>
        {
            ["ad_sdk_name"] = OfferwallSdkName,
            ["ad_network"] = OfferwallNetwork,
            ["ad_placement"] = OfferwallPlacement,
        }));
        SendSdkEvent(new AttributionEvent("progression_level_start", new Dictionary<string, string>
        {
            ["element"] = OfferwallLevelElement,
            ["level"] = OfferwallPlacement,
        }));
        // Unlike the other plain named events this one is not held back for the user id.
        sdk.TrackEvent(OfferwallShownName);
    }

    /// <summary>Coins the offerwall credited, for the attribution service only.</summary>
    public void TrackCoinsFromOfferwall(int coins) =>
        SendSdkEvent(new AttributionEvent("progression_resource_source", new Dictionary<string, string>
        {
            ["element"] = OfferwallCoinsElement,
            ["resource"] = "Coins",
            ["amount"] = coins.ToString(CultureInfo.InvariantCulture),
        }));

    // ---------------------------------------------------------------- first-time experience and progression

    /// <summary>A first-time-experience milestone under its full name ("ftue.1st_ticket_submitted.user").</summary>
    public void SendFtueEvent(string name) => Send(name, EventType.ftue, new EmptyEvent());

    /// <summary>A progression event under its full name ("info.open.user").</summary>
    public void SendProgressionEvent(string name) => Send(name, EventType.game_progression, new EmptyEvent());

    /// <summary>A lottery-tutorial step has appeared: "ftue." + its screen name + ".user".</summary>
    public void TrackTutorialScreenShow(string screenName)
    {
        Send("ftue." + screenName + ".user", EventType.ftue, new EmptyEvent());
        SendSdkEvent(new AttributionEvent(ScreenShowEventName, new Dictionary<string, string> { ["screen_name"] = screenName }));
    }

    /// <summary>The screen-show event of a lottery-tutorial step by its number; steps without a name send nothing.</summary>
    public void TrackTutorialScreenShow(int step)
    {
        if (TutorialScreenName(step) is { } name) TrackTutorialScreenShow(name);
    }

    /// <summary>The player moved a lottery-tutorial step on with the element <paramref name="elementId"/>.</summary>
    public void TrackTutorialButtonClick(string eventName, string elementId)
    {
        Send(eventName, EventType.ftue, new EmptyEvent());
        SendSdkEvent(new AttributionEvent(ButtonClickEventName, new Dictionary<string, string> { ["element_id"] = elementId }));
    }

    /// <summary>The click event of a lottery-tutorial step by its number; steps without one send nothing.</summary>
    public void TrackTutorialButtonClick(int step)
    {
        if (TutorialClick(step) is { } click) TrackTutorialButtonClick(click.EventName, click.ElementId);
    }

    /// <summary>The tracked screen name of a lottery-tutorial step, or null for the steps that have none.</summary>
    public static string? TutorialScreenName(int step) => step switch
    {
        0 => "step_1_welcome1",
        1 => "step_2_welcome2",
        2 => "step_3_welcome3",
        3 => "step_4_welcome4_get_coins",
        4 => "not_enough_coins",
        8 => "step_8_click_submittTicket_success",
        9 => "step_10_welcome5",
        10 => "step_11_welcome6",
        _ => null,
    };

    /// <summary>The click event and element id of a lottery-tutorial step, or null for the steps that have none.</summary>
    public static (string EventName, string ElementId)? TutorialClick(int step) => step switch
    {
        5 => ("ftue.step_5_click_tickets_screen.user", "tickets"),
        6 => ("ftue.step_6_click_buy_ticket_button.user", "BuyTicket"),
        7 => ("ftue.step_7_click_submitt_ticket_button.user", "SubmitTicket"),
        8 => ("ftue.step_9_click_lottery_screen.user", "lottery"),
        _ => null,
    };

    // ---------------------------------------------------------------- attribution only

    /// <summary>A detailed attribution event; held back until the user id is known.</summary>
    public void TrackDetailedEvent(string name, string category, string element, string action) =>
        SendDetailedEvent(new DetailedAttributionEvent(name, category, element, action));
}
