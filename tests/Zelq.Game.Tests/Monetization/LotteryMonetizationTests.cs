using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Game.Economy;
using Zelq.Game.Monetization;
using Zelq.Game.Online;
using Zelq.Game.Platform;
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

    private static OfferwallScreen OpenWall(LotteryGame game, OfferwallManager offerwall)
    {
        Assert.True(offerwall.RequestOfferwall());
        var wall = ((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing!;
        Assert.True(game.RunUntil(() => wall.Offers.Count > 0, 30), "the offers did not load");
        return wall;
    }

    private static OfferwallAnswer<OfferCompletion> Complete(LotteryGame game, OfferwallScreen wall, string offerId)
    {
        Task? task = null;
        game.Host.Post(() => task = wall.CompleteAsync(wall.Offers.Single(o => o.Id == offerId)));
        Assert.True(game.RunUntil(() => task is { IsCompleted: true }, 30), "the completion did not finish");
        return wall.LastCompletion!;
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
        Assert.Equal([("daily-check-in", 250L), ("welcome-survey", 500L), ("newsletter", 1000L), ("puzzle-level-10", 2500L)],
            wall.Offers.Select(o => (o.Id, o.Coins)));
        var canvas = game.Host.PersistentRoot.Find(OfferwallScreen.CanvasName)!;
        Assert.Equal("+500", ((Zelq.Engine.UI.TextView)canvas.FindDeep("Offer_welcome-survey")!.FindDeep("Coins")!).Text);

        var first = Complete(game, wall, "welcome-survey");
        Assert.Equal((500L, false), (first.Value!.Credited, first.Value.Duplicate));
        // The list reloads: the survey is done and its button can no longer be pressed.
        Assert.True(game.RunUntil(() => !wall.IsLoading && wall.Offers.Single(o => o.Id == "welcome-survey").Completed, 30));
        var earn = (Zelq.Engine.UI.ButtonView)canvas.FindDeep("Offer_welcome-survey")!.FindDeep("EarnButton")!;
        Assert.False(earn.Interactable);
        // A one-off offer is refused the second time; a repeatable one pays every time.
        Assert.Equal(409, Complete(game, wall, "welcome-survey").Status);
        Assert.True(Complete(game, wall, "daily-check-in").Ok);
        Assert.True(Complete(game, wall, "daily-check-in").Ok);
        Assert.Equal(before + 500 + 250 + 250, Coins(game));
        Assert.True(wall.Close());

        // The game never credits coins itself: the lottery manager's coin refresh brings the balance in,
        // restarted at its shortest pause when the player comes back from the wall.
        Assert.True(game.RunUntil(() => game.Lottery.coins == before + 1000, 3), game.Report());
        Assert.Contains(Currency.Coin, changes);
    }

    [Fact]
    public void A_key_the_server_refuses_fails_the_start_until_the_retry_after_it_is_fixed()
    {
        var (game, offerwall) = WithOfferwall();
        using var _ = game;
        var right = GameSettings.Current[AppHashSetting];
        GameSettings.Current.Set([new(AppHashSetting, "00000000000000000000000000000000")]);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.True(game.RunUntil(() => offerwall.initState == InitState.FailedInit, 30));
        GameSettings.Current.Set([new(AppHashSetting, right)]);
        game.Test.Step(29, 0.5);
        Assert.Equal(InitState.FailedInit, offerwall.initState);
        Assert.True(game.RunUntil(() => offerwall.initState == InitState.Initialized, 10), game.Report());
        Assert.Equal(3, game.Traffic.To("/offerwall/v1/offers").Count);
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
