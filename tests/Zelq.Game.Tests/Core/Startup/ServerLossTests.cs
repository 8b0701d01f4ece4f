using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Connectivity;
using Zelq.Game.Monetization;
using Zelq.Game.Tests.Core;

namespace Zelq.Game.Tests.Core.Startup;

/// <summary>The no-connection notice over the whole client, against a real server that goes away and comes back.</summary>
public sealed class ServerLossTests
{
    private static (LotteryGame Game, NoInternetNotice Notice, NoInternetListener Listener) Start()
    {
        var game = new LotteryGame(probeBackend: true);
        game.Host.PersistentRoot.AddChild(new Node("Offerwall")).AddComponent<OfferwallManager>();
        var canvas = game.Host.PersistentRoot.AddChild(new CanvasView("NoInternetCanvas", CanvasLayer.OnTop, sortOrder: 100));
        var notice = NoInternetNotice.Create(canvas);
        var listener = canvas.AddComponent(new NoInternetListener { blockingPopupRef = notice });
        game.StartUp();
        Assert.True(game.RunUntil(() => OfferwallManager.instance!.initState == OfferwallManager.InitState.Initialized, 30), game.Report());
        return (game, notice, listener);
    }

    // Short frames: the probe works on the wall clock, and long ones would run the game's clock past it.
    private const double Frame = 0.02;

    [Fact]
    public void The_server_gone_mid_game_shows_the_notice_within_ten_seconds_and_its_return_hides_it_by_itself()
    {
        var (game, notice, listener) = Start();
        using var _ = game;
        // Past the start-up grace and through a lost focus, nothing is shown while the server answers.
        game.Host.SetPaused(true);
        game.Test.Frames(5);
        game.Host.SetPaused(false);
        Assert.False(game.RunUntil(() => notice.IsShown, 15, Frame));

        game.StopServer();
        var lost = game.Test.Clock.GetUtcNow();
        Assert.True(game.RunUntil(() => notice.IsShown, 10, Frame), game.Report());
        Assert.False(listener.hasInternet);
        Assert.Contains("Can't reach the server", notice.Text);
        Assert.InRange((game.Test.Clock.GetUtcNow() - lost).TotalSeconds, 0, 10);

        // "Try again" while it is still gone says it checks, then offers itself again.
        var retry = (ButtonView)notice.Find("Card/TryAgain")!;
        Assert.True(retry.Click());
        game.Test.Frame();
        Assert.Contains("Checking…", notice.Text);
        Assert.True(game.RunUntil(() => retry.Interactable, 5, Frame));
        Assert.True(notice.IsShown);

        game.RestartServer();
        Assert.True(game.RunUntil(() => !notice.IsShown, 10, Frame), game.Report());
        Assert.True(listener.hasInternet);
        Assert.True(game.Lottery.isInitialized);
    }

    [Fact]
    public void Try_again_checks_at_once_instead_of_at_the_next_probe()
    {
        var (game, notice, _) = Start();
        using var __ = game;
        game.StopServer();
        Assert.True(game.RunUntil(() => notice.IsShown, 10, Frame), game.Report());
        game.RestartServer();

        ((ButtonView)notice.Find("Card/TryAgain")!).Click();
        // Well within the probe's pause while the server is gone.
        Assert.True(game.RunUntil(() => !notice.IsShown, 1, Frame), game.Report());
    }
}
