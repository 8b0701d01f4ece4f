/*
 * Lays out the main screen's buy area and returns the component that controls it. Build puts
 * BuyButtonListener on the button, for its tint and label, and BuyTicket on the holder, from where
 * it shows or hides that button. FavouriteButton then adds a second button and a PlayFavourite
 * that knows both.
 */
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
        // It sits on the holder because Evaluate returns early when its component is inactive; on
        // the hidden button it could not bring that button back.
        var control = holder.AddComponent(new BuyTicket
        {
            buyTicketBtn = buy.Button,
            ticketPriceTxt = buy.PriceText,
            lotteryMainScreen = mainScreen,
        });
        // Stays hidden until BuyTicket finds a daily event on sale and turns it on.
        buy.Button.SetActive(false);
        // Set before the caller assigns pickNumbersPopup, whose setter passes the picker on only
        // to a playFavourite that is already there.
        control.playFavourite = FavouriteButton(holder, buy.Button);
        Care.DailyLimitLeftText.Attach(holder, 0, 186, window.Width, 40);
        return control;
    }

    /// <summary>"Play my favourite" right of the buy button, which shrinks to the left to make room.</summary>
    private static PlayFavourite FavouriteButton(RectView holder, ButtonView buyButton)
    {
        const float width = 402, height = 122;
        var button = Widgets.PrimaryButton(holder, "PlayFavourite", "");
        // Centred 291 right of the middle, it covers 90 to 492 from the holder's centre.
        button.Anchor(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(291, 0));
        Widgets.ButtonLabel(button).SetActive(false);
        Widgets.Icon(button, "Star", StarIcon.Gold).Place(20, 16, 44, 44);
        Widgets.LocalizedLabel(button, "Title", "string_play_favourite", Theme.TinySize, Theme.TextOnGold, HorizontalAlignment.Left, bold: true)
            .Place(72, 10, width - 150, 52);
        var name = Widgets.Label(button, "Name", "", Theme.TinySize, Theme.TextOnGold, HorizontalAlignment.Left);
        name.Place(72, 60, width - 150, 50);
        var next = Widgets.IconButton(button, "NextFavourite", Icons.ArrowRight, 84, Theme.GoldDark.WithAlpha(0.35f));
        next.Anchor(new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-56, 0));
        button.SetActive(false);
        // Both resting places derive from the buy button's present position, so Build must anchor
        // that button first.
        return holder.AddComponent(new PlayFavourite
        {
            playButton = button,
            nextButton = next,
            nameText = name,
            buyButton = buyButton,
            buyAlone = buyButton.AnchoredPosition,
            buyBeside = buyButton.AnchoredPosition + new Vector2(-211, 0),
        });
    }
}
