/*
 * Assembles the node tree of the main scene in drawing order, later siblings lying over earlier
 * ones. Build first ensures the shared services, then adds background and decoration, the hidden
 * screen windows, both bars and at last the panels and screens on top. The windows built here are
 * collected in one LotteryScreenFactory, which LotteryScene also receives. The order matters for
 * wiring too: the info button comes from the main window, and the Winners buttons are found by
 * path among nodes already built.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Effects;
using Zelq.Game.Lottery;
using Zelq.Game.Payouts;
using Zelq.Game.Ui.Look;
using Zelq.Game.Ui.Main;

namespace Zelq.Game.Ui.Scene;

/// <summary>
/// Builds the main scene: the night-sky background, the windows of the screens between the top bar
/// (coins, money, settings) and the bottom menu (Lottery, Tickets, Get Coins, Winners).
/// </summary>
public static class MainSceneBuilder
{
    public const string CanvasName = "MainCanvas";

    public static CanvasView Build(GameHost host)
    {
        EnsureServices(host);
        var canvas = host.SceneRoot.AddChild(new CanvasView(CanvasName));
        Widgets.Background(canvas);
        Decoration(canvas);

        var screens = canvas.AddChild(new RectView("Screens"));
        screens.Stretch(0, Theme.TopBarHeight, 0, Theme.MenuHeight);
        var factory = new LotteryScreenFactory();
        // Set by the fill callback, which Window runs at once, so the button exists when
        // InfoPanel.Build needs it.
        ButtonView? info = null;
        factory.screenWindows.Add(Window(screens, LotteryScreenType.MainScreen, window => info = MainScreenLayout.Build(window)));
        foreach (var (type, key, icon) in Placeholders)
            factory.screenWindows.Add(Window(screens, type, parent =>
                PlaceholderScreen.Build(parent, key, icon, backToLottery: type is LotteryScreenType.Lottery or LotteryScreenType.CheckLastDraw)));
        var lottery = LotteryScene.Build(canvas, factory, (type, fill) => Window(screens, type, fill));
        // Attached once the windows built above are in its list.
        screens.AddComponent(factory);

        TopBar.Build(canvas);
        BottomMenu.Build(canvas);
        InfoPanel.Build(canvas, info!);
        // Lifted over the bars and the info panel, which were added after it; the screens built
        // below still come on top.
        lottery.SetAsLastSibling();
        PayoutScreen.Build(canvas);
        OpenFromWinners(canvas, "StatisticsButton", NumberStatisticsScreenBuilder.Build(canvas));
        OpenFromWinners(canvas, "MyResultsButton", PlayerResultsScreenBuilder.Build(canvas));
        canvas.AddComponent<ScreenStarter>();
        canvas.AddComponent<Zelq.Game.Economy.SaveLostNotice>();
        return canvas;
    }

    /// <summary>The screens whose content is still to come.</summary>
    private static readonly (LotteryScreenType Type, string Key, IconPainter Icon)[] Placeholders =
    [
        (LotteryScreenType.CheckLastDraw, "string_screen_last_draw", Icons.Ball),
        (LotteryScreenType.Club, "string_screen_club", Icons.People),
    ];

    private static void OpenFromWinners(RectView canvas, string button, LotteryPopup screen)
    {
        // The path depends on names: Window calls a view type + "Screen", so Winners becomes
        // WinnersScreen, and renaming the enum member breaks the lookup. If the result isn't a
        // ButtonView, nothing is wired and nothing is reported.
        if (canvas.Find("Screens/WinnersScreen/Tabs/" + button) is ButtonView open) open.Clicked += screen.OpenPopup;
    }

    /// <summary>The curve table, the sprite icons and the popup layers, if start-up has not made them yet.</summary>
    public static void EnsureServices(GameHost host)
    {
        // Each of these services is made once under the persistent root and a second Build reuses
        // it; the sprite registration has no such check and runs on every call.
        if (!AnimationCurveHolder.exists)
            host.PersistentRoot.AddChild(new Node(nameof(AnimationCurveHolder))).AddComponent<AnimationCurveHolder>();
        if (!PopupFactory.exists) PopupFactory.Create(host.PersistentRoot);
        if (!PopupFactoryOnTop.exists) PopupFactoryOnTop.Create(host.PersistentRoot);
        CurrencySprites.Register(host);
    }

    private static LotteryScreenWindow Window(RectView screens, LotteryScreenType type, Action<RectView> fill)
    {
        var view = screens.AddChild(new RectView(type + "Screen"));
        view.Stretch();
        // Every window waits hidden; the factory shows the first one asked for.
        view.SetActive(false);
        // Filled while inactive, so components attached by the callback sit in a hidden window
        // until it is shown.
        fill(view);
        return view.AddComponent(new LotteryScreenWindow { screenType = type });
    }

    /// <summary>A few faint lottery balls drifting behind everything.</summary>
    private static void Decoration(RectView canvas)
    {
        (float X, float Y, float R, Color C)[] balls =
        [
            (90, 330, 120, Theme.Warm), (1010, 600, 170, Theme.Gold), (140, 1260, 150, Theme.Money),
            (960, 1540, 110, Theme.Danger), (560, 980, 60, Theme.GoldLight),
        ];
        var layer = canvas.AddChild(new RectView("Decoration"));
        layer.Stretch();
        for (int i = 0; i < balls.Length; i++)
        {
            var (x, y, r, c) = balls[i];
            var colour = c;
            var ball = Widgets.Icon(layer, "Ball" + i, (rr, rect, a) => Icons.BallIn(rr, rect, a, colour));
            // R is a radius: 120 gives a square of 240.
            ball.Anchor(Vector2.Zero, new Vector2(r * 2, r * 2), new Vector2(x, y));
            ball.Color = Color.White.WithAlpha(0.09f);
        }
    }
}
