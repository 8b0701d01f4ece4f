using Zelq.Engine;
using Zelq.Game.Core;
using Zelq.Game.Economy;
using Zelq.Game.Monetization;
using Zelq.Game.Platform;
using Zelq.Game.Tests.Core;
using static Zelq.Game.Monetization.OfferwallManager;

namespace Zelq.Game.Tests.Monetization;

/// <summary>The ads and the offerwall with the lottery manager, against the real server on the game's clock.</summary>
public sealed class LotteryMonetizationTests
{
    private static T Add<T>(LotteryGame game) where T : Component, new() =>
        game.Host.PersistentRoot.AddChild(new Node(typeof(T).Name)).AddComponent<T>();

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

    [Fact]
    public void Coins_earned_on_the_wall_reach_the_balance_through_the_coin_refresh()
    {
        using var game = new LotteryGame();
        var offerwall = Add<OfferwallManager>(game);
        game.StartUp();
        Assert.True(game.RunUntil(() => offerwall.initState == InitState.Initialized, 30), game.Report());
        int before = game.Lottery.coins;
        var changes = new List<Currency>();
        GlobalCallbacks.CurrencyChangedDlg.Register(changes.Add);

        Assert.True(offerwall.RequestOfferwall());
        var wall = ((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing!;
        Assert.True(game.RunUntil(() => wall.Offers.Count > 0, 30));
        Task? completion = null;
        game.Host.Post(() => completion = wall.CompleteAsync(wall.Offers.Single(o => o.Id == "welcome-survey")));
        Assert.True(game.RunUntil(() => completion is { IsCompleted: true }, 30));
        Assert.True(wall.LastCompletion!.Ok);
        Assert.True(wall.Close());

        Assert.True(game.RunUntil(() => game.Lottery.coins == before + 500, 300), game.Report());
        Assert.Contains(Currency.Coin, changes);
    }
}
