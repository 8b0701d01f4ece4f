using Zelq.Engine;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Monetization;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Game.Platform.Ads;
using Zelq.Game.Platform.Offerwall;
using Zelq.Game.Platform.Webview;
using Zelq.Game.Tests.Core;
using static Zelq.Game.Monetization.OfferwallManager;

namespace Zelq.Game.Tests.Monetization;

/// <summary>The ads and the offerwall in the whole client, against the real server on the game's clock.</summary>
public sealed class LotteryMonetizationTests
{
    private static T Add<T>(LotteryGame game) where T : Component, new() =>
        game.Host.PersistentRoot.AddChild(new Node(typeof(T).Name)).AddComponent<T>();

    /// <summary>A started game with the offerwall up.</summary>
    private static (LotteryGame Game, OfferwallManager Offerwall) WithOfferwall()
    {
        var game = new LotteryGame();
        var offerwall = Add<OfferwallManager>(game);
        game.StartUp();
        Assert.True(game.RunUntil(() => offerwall.initState == InitState.Initialized, 30), game.Report());
        return (game, offerwall);
    }

    /// <summary>
    /// The web view's requests are not the client's traffic: short frames keep game time near the wall
    /// clock while they run (the budgets below are game seconds of such frames).
    /// </summary>
    private const double WebViewFrames = 0.002;

    /// <summary>Opens the wall: the provider's page from the real server in the in-window web view.</summary>
    private static DesktopWebView OpenWall(LotteryGame game, OfferwallManager offerwall)
    {
        Assert.True(offerwall.RequestOfferwall());
        Assert.True(game.RunUntil(() => ((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing is DesktopWebView { IsLoading: false, Page: not null }, 300, WebViewFrames),
            "the offer page did not load: " + (((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing is DesktopWebView v ? $"error {v.Error}, loading {v.IsLoading}" : "no view") + game.Report());
        return (DesktopWebView)((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing!;
    }

    /// <summary>Presses an offer's button on the page, as the player does, and waits for the answer page.</summary>
    private static string Complete(LotteryGame game, DesktopWebView wall, string offerId)
    {
        var button = wall.View.Descendants().OfType<Zelq.Engine.UI.ButtonView>().Single(b => b.name == "Button_" + offerId);
        var before = wall.Page;
        Assert.True(button.Click());
        Assert.True(game.RunUntil(() => !wall.IsLoading && wall.Page != before, 300, WebViewFrames), "the offer's page did not come back");
        return string.Join("\n", wall.Page!.Blocks.OfType<WebPage.Paragraph>().Select(p => p.Text));
    }

    private static int Coins(LotteryGame game)
    {
        int coins = -2;
        var routine = OnlineManager.instance!.StartRoutine(OnlineManager.instance.GetVirtualCurrency("CO", c => coins = c));
        Assert.True(game.RunUntil(() => routine.IsDone, 30));
        return coins;
    }

    [Fact]
    public void A_paid_out_video_is_reported_and_the_server_credits_the_vault()
    {
        using var game = new LotteryGame();
        var ads = Add<AdsManager>(game);
        game.StartUp();
        Assert.True(game.RunUntil(() => ads.callbacksRegistered, 5));
        var online = OnlineManager.instance!;
        Assert.Equal(0, online.VaultAmount);

        int vaultWhenRewarded = -1;
        Assert.True(ads.RequestRewardedAd(null, () => vaultWhenRewarded = online.VaultAmount));
        Assert.True(game.Test.StepUntil(() => ((DesktopAdMediation)PlatformSdks.Current.AdMediation).Showing != null, 5)); // once the ad session is open
        game.Test.Step(DesktopAdMediation.RewardedSeconds + 0.1);
        Assert.True(((DesktopAdMediation)PlatformSdks.Current.AdMediation).Showing!.Close());
        Assert.True(game.RunUntil(() => vaultWhenRewarded >= 0, 30), "the reward callback did not run");
        // The callback runs once the report has come back with the credited vault.
        Assert.Equal(100, vaultWhenRewarded);
        Assert.Single(game.Traffic.To("/reward/v1/impression"));
    }

    [Fact]
    public void Offers_completed_on_the_wall_are_credited_once_and_reach_the_balance_through_the_coin_refresh()
    {
        var (game, offerwall) = WithOfferwall();
        using var _ = game;
        // Long after the start the coin poll has backed off to its longest pause.
        game.RunUntil(() => false, 400);
        int before = game.Lottery.coins;
        var changes = new List<Currency>();
        GlobalCallbacks.CurrencyChangedDlg.Register(changes.Add);

        var wall = OpenWall(game, offerwall);
        Assert.Equal(["Button_daily-check-in", "Button_welcome-survey", "Button_newsletter", "Button_puzzle-level-10"],
            wall.View.Descendants().OfType<Zelq.Engine.UI.ButtonView>().Select(b => b.name).Where(n => n.StartsWith("Button_", StringComparison.Ordinal)));

        Assert.Contains("500 coins are yours", Complete(game, wall, "welcome-survey"));
        // The page comes back without the survey, which is done; a repeatable offer pays every time.
        Assert.DoesNotContain(wall.View.Descendants().OfType<Zelq.Engine.UI.ButtonView>(), b => b.name == "Button_welcome-survey");
        Assert.Contains("250 coins are yours", Complete(game, wall, "daily-check-in"));
        Assert.Contains("250 coins are yours", Complete(game, wall, "daily-check-in"));
        Assert.Equal(before + 500 + 250 + 250, Coins(game));
        wall.CloseByPlayer();

        // The game never credits coins itself: the lottery manager's coin refresh brings the balance in,
        // restarted at its shortest pause when the player comes back from the wall.
        Assert.True(game.RunUntil(() => game.Lottery.coins == before + 1000, 3), game.Report());
        Assert.Contains(Currency.Coin, changes);
    }

    [Fact]
    public void The_published_sequence_asks_for_an_ad_and_the_next_local_day_starts_the_count_again()
    {
        // Local time is 23:59:30 at the start, so the reset moment is half a minute away.
        var zone = TimeZoneInfo.CreateCustomTimeZone("late evening", TimeSpan.FromMinutes(11 * 60 + 59), "late evening", "late evening");
        using var game = new LotteryGame(localZone: zone);
        var ads = Add<AdsManager>(game);
        game.StartUp();
        Assert.Equal([2, 3], game.Lottery.adsSequence);
        var profile = SaveManager.instance!.saveObject!.ps;
        var midnight = new DateTimeOffset(2026, 12, 23, 12, 1, 0, TimeSpan.Zero);
        Assert.Equal(midnight.ToUnixTimeSeconds(), profile.nextAdReset);

        ads.CountTicketPurchase();
        Assert.False(ads.ShouldWatchAdToBuyTicket());
        ads.CountTicketPurchase();
        Assert.True(ads.ShouldWatchAdToBuyTicket());

        // Still the same day: a new start changes nothing.
        game.Lottery.StartRoutine(game.Lottery.Initialize());
        game.StartUp();
        Assert.True(ads.ShouldWatchAdToBuyTicket());

        game.RunUntilTime(midnight.UtcDateTime.AddSeconds(5));
        game.Lottery.StartRoutine(game.Lottery.Initialize());
        game.StartUp();
        Assert.Equal((0, 0), (profile.adsSequenceIndex, profile.ticketsAds));
        Assert.False(ads.ShouldWatchAdToBuyTicket());
        Assert.Equal(midnight.ToUnixTimeSeconds(), profile.nextAdReset);
    }
}
