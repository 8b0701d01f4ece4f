using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>Builds the main screen's buy control; the picking popup is joined to it once the scene has one.</summary>
public static class BuyTicketBuilder
{
    public static BuyTicket Build(RectView window, Component mainScreen, float top)
    {
        var holder = window.AddChild(new RectView("BuyTicket"));
        holder.Place(0, top, window.Width, 200);
        var buy = PickNumbersPopupBuilder.BuyButton(holder, "BuyTicketButton", 780, 170, withPrice: true);
        buy.Button.Anchor(new Vector2(0.5f, 0.5f), new Vector2(780, 170));
        buy.Button.AddComponent(new BuyButtonListener
        {
            background = buy.Background,
            myButton = buy.Button,
            buyTicketTxt = buy.BuyText,
            watchAdsTxt = buy.WatchText,
            ticketPrice = buy.Price,
        });
        var control = holder.AddComponent(new BuyTicket
        {
            buyTicketBtn = buy.Button,
            ticketPriceTxt = buy.PriceText,
            lotteryMainScreen = mainScreen,
        });
        buy.Button.SetActive(false);
        Care.DailyLimitLeftText.Attach(holder, 0, 186, window.Width, 40);
        return control;
    }
}
