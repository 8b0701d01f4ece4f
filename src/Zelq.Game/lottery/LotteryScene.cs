using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Main;

namespace Zelq.Game.Lottery;

/// <summary>
/// Puts the lottery into the main scene: the tickets, drawing and winners windows, the buy button on
/// the main screen, and the picking and check-tickets popups with the always-running managers in a
/// layer over the screens.
/// </summary>
public static class LotteryScene
{
    public const string LayerName = "Lottery";

    /// <summary>
    /// Adds the windows through <paramref name="addWindow"/> and returns the lottery's layer; the
    /// caller moves it to the front once the menus are built.
    /// </summary>
    public static RectView Build(RectView canvas, LotteryScreenFactory factory,
        Func<LotteryScreenType, Action<RectView>, LotteryScreenWindow> addWindow)
    {
        var layer = canvas.AddChild(new RectView(LayerName));
        layer.Stretch();
        var controllers = layer.AddChild(new Node("Controllers"));

        var (checkPopup, _, host) = CheckTicketsPopupBuilder.Build(layer);
        var picker = PickNumbersPopupBuilder.Build(layer);

        factory.screenWindows.Add(addWindow(LotteryScreenType.Tickets, w => TicketsScreenBuilder.Build(w, controllers)));
        factory.screenWindows.Add(addWindow(LotteryScreenType.Lottery, w => DrawingScreenBuilder.Build(w, checkPopup, host)));
        factory.screenWindows.Add(addWindow(LotteryScreenType.Winners, w => WinnersScreenBuilder.Build(w)));

        var main = factory.screenWindows.FirstOrDefault(w => w.screenType == LotteryScreenType.MainScreen);
        if (main?.node is RectView mainWindow)
        {
            var screen = mainWindow.GetComponent<LotteryMainScreenUI>() as Component ?? main;
            BuyTicketBuilder.Build(mainWindow, screen, mainWindow.Height - 230).pickNumbersPopup = picker;
        }
        return layer;
    }
}
