using Zelq.Game.Core;
using Zelq.Game.Monetization;
using Zelq.Game.Online;
using Zelq.Game.Platform;
using Zelq.Server;
using static Zelq.Game.Monetization.OfferwallManager;

namespace Zelq.Game.Tests.Monetization;

/// <summary>The rewarded video and the offerwall against the real game server, started in this process on the test's clock.</summary>
public sealed class MonetizationServerTests
{
    private sealed class Backend : IAsyncDisposable
    {
        private readonly string directory = Directory.CreateTempSubdirectory("zelq-monetization-").FullName;
        public ZelqServer Server = null!;

        public static async Task<Backend> StartAsync(TimeProvider clock)
        {
            var backend = new Backend();
            backend.Server = await ZelqServer.StartAsync(new ZelqServerOptions
            {
                StoragePath = Path.Combine(backend.directory, "zelq.db"),
                ScheduleProfile = "demo",
                TimeProvider = clock,
                RunScheduler = false,
            });
            await backend.Server.RunDueWorkAsync();
            return backend;
        }

        public async ValueTask DisposeAsync()
        {
            await Server.DisposeAsync();
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A client game with the ads and offerwall managers, against a fresh server on the game's clock.</summary>
    private static (MonetizationGame Game, Backend Backend) Start()
    {
        // The server's address is only known once it runs, and it runs on the game's clock: start the
        // game's host first on a placeholder address, then point it at the server.
        var game = new MonetizationGame(serverUrl: "http://127.0.0.1:1");
        var backend = Backend.StartAsync(game.Test.Clock).GetAwaiter().GetResult();
        GameSettings.Current.Set([new("Backend:BaseUrl", backend.Server.BaseUrl)]);
        game.Add<AdsManager>();
        game.Add<OfferwallManager>();
        game.StartUp(120);
        return (game, backend);
    }

    /// <summary>
    /// Runs frames until the condition holds, moving the clock by at most a second: a request to the real
    /// server then never runs into its time-out on the game's clock however slowly the server answers.
    /// </summary>
    private static bool Settle(MonetizationGame game, Func<bool> condition) => game.Test.StepUntil(condition, maxGameSeconds: 1);

    private static int Coins(MonetizationGame game)
    {
        int coins = -2;
        var routine = OnlineManager.instance!.StartRoutine(OnlineManager.instance.GetVirtualCurrency("CO", c => coins = c));
        Assert.True(Settle(game, () => routine.IsDone));
        return coins;
    }

    [Fact]
    public async Task A_paid_out_video_is_reported_and_the_server_credits_the_vault()
    {
        var (game, backend) = Start();
        await using var _ = backend;
        using var __ = game;
        var ads = AdsManager.instance!;
        var online = OnlineManager.instance!;
        Assert.True(game.Test.StepUntil(() => ads.callbacksRegistered, 5));
        Assert.Equal(0, online.VaultAmount);

        int vaultWhenRewarded = -1;
        Assert.True(ads.RequestRewardedAd(null, () => vaultWhenRewarded = online.VaultAmount));
        game.Test.Step(DesktopAdMediation.RewardedSeconds + 0.1);
        Assert.True(((DesktopAdMediation)PlatformSdks.Current.AdMediation).Showing!.Close());
        Assert.True(Settle(game, () => vaultWhenRewarded >= 0), "the reward callback did not run");
        // The reward callback runs after the report has come back with the credited vault.
        Assert.Equal(100, vaultWhenRewarded);

        var refresh = online.StartRoutine(online.RefreshVault());
        Assert.True(Settle(game, () => refresh.IsDone));
        Assert.Equal(100, online.VaultAmount);
    }

    [Fact]
    public async Task Completing_offers_on_the_wall_credits_their_coins_once_on_the_server()
    {
        var (game, backend) = Start();
        await using var _ = backend;
        using var __ = game;
        var manager = OfferwallManager.instance!;
        Assert.True(Settle(game, () => manager.initState == InitState.Initialized));
        int before = Coins(game);

        Assert.True(manager.RequestOfferwall());
        var wall = ((DesktopOfferwall)PlatformSdks.Current.Offerwall).Showing!;
        Assert.True(Settle(game, () => wall.Offers.Count > 0), "the offers did not load");
        Assert.Equal([("daily-check-in", 250L), ("welcome-survey", 500L), ("newsletter", 1000L), ("puzzle-level-10", 2500L)],
            wall.Offers.Select(o => (o.Id, o.Coins)));
        var card = game.Host.PersistentRoot.Find(OfferwallScreen.CanvasName)!.FindDeep("Offer_welcome-survey")!;
        Assert.Equal("+500", ((Zelq.Engine.UI.TextView)card.FindDeep("Coins")!).Text);

        var survey = wall.Offers.Single(o => o.Id == "welcome-survey");
        Complete(game, wall, survey);
        Assert.Equal((500L, false), (wall.LastCompletion!.Value!.Credited, wall.LastCompletion.Value.Duplicate));
        Assert.Equal(before + 500, Coins(game));
        // The list reloads: the survey is done and its button can no longer be pressed.
        Assert.True(Settle(game, () => !wall.IsLoading && wall.Offers.Single(o => o.Id == "welcome-survey").Completed));
        var earn = (Zelq.Engine.UI.ButtonView)game.Host.PersistentRoot.Find(OfferwallScreen.CanvasName)!
            .FindDeep("Offer_welcome-survey")!.FindDeep("EarnButton")!;
        Assert.False(earn.Interactable);

        // A second completion of a one-off offer is refused; a repeatable one pays every time.
        Complete(game, wall, survey);
        Assert.Equal(409, wall.LastCompletion!.Status);
        var checkIn = wall.Offers.Single(o => o.Id == "daily-check-in");
        Complete(game, wall, checkIn);
        Complete(game, wall, checkIn);
        Assert.Equal(before + 500 + 250 + 250, Coins(game));
    }

    private static void Complete(MonetizationGame game, OfferwallScreen wall, OfferwallOffer offer)
    {
        Task? task = null;
        game.Host.Post(() => task = wall.CompleteAsync(offer));
        Assert.True(Settle(game, () => task is { IsCompleted: true }), "the completion did not finish");
    }

    [Fact]
    public async Task A_key_the_server_refuses_fails_the_start_until_the_retry_after_it_is_fixed()
    {
        var (game, backend) = Start();
        await using var _ = backend;
        using var __ = game;
        var manager = OfferwallManager.instance!;
        Assert.True(Settle(game, () => manager.initState == InitState.Initialized));

        var right = GameSettings.Current[AppHashSetting];
        GameSettings.Current.Set([new(AppHashSetting, "00000000000000000000000000000000")]);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.True(Settle(game, () => manager.initState == InitState.FailedInit));
        GameSettings.Current.Set([new(AppHashSetting, right)]);
        game.Test.Step(29, 0.5);
        Assert.Equal(InitState.FailedInit, manager.initState);
        Assert.True(game.Test.StepUntil(() => manager.initState == InitState.InitInProgress, 2));
        Assert.True(Settle(game, () => manager.initState != InitState.InitInProgress));
        Assert.Equal(InitState.Initialized, manager.initState);
    }
}
