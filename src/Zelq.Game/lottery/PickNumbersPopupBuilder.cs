/*
 * Builds the popup in which the player picks six numbers, and connects its controls to a
 * PickupNumbersPopup component. Build creates the hidden root with backdrop and panel, then fills
 * the component's fields piece by piece, and adds it to the root near the end. The grid gets no
 * buttons here: the popup receives NumberButton as the way to make them. BuyButton is public and
 * also builds a version without a price.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>Builds the number-picking popup: six slots, the 7 x 7 grid, random and clear, and the buy button.</summary>
public static class PickNumbersPopupBuilder
{
    public const string RootName = "PickNumbersPopup";
    private const float PanelWidth = 1000f;
    private const float PanelHeight = 1840f;

    public static PickupNumbersPopup Build(RectView canvas)
    {
        var root = canvas.AddChild(new RectView(RootName));
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(PanelWidth, PanelHeight);
        // Over the dark backdrop a soft shadow round a panel this big shows little and costs much fill.
        panel.Shadow = false;
        // The popup starts hidden; the component gets this root as its popupUI.
        root.SetActive(false);

        Widgets.LocalizedLabel(panel, "Title", "string_pick_numbers_title", Theme.HeadingSize, Theme.Gold, bold: true).Place(80, 40, 840, 90);

        var slots = panel.AddChild(new RectView("Slots"));
        slots.Place(65, 160, 870, 130);
        var popup = new PickupNumbersPopup { popupUI = root };
        // Slots are added from left to right, so the list order is the order on screen. A step of
        // 149 leaves 25 between balls, and the last one ends at 5 * 149 + 124 = 869 of the 870
        // available.
        for (int i = 0; i < 6; i++)
        {
            var ball = LotteryLook.Ball(slots, "Slot" + (i + 1), 124);
            ball.Place(i * 149, 3, 124, 124);
            var slot = ball.AddComponent(new PickedNumber { numberTxt = ball.NumberText });
            slot.anim = ball.AddComponent(new PlayTrigger());
            popup.pickedNumbers.Add(slot);
        }

        // Over the title, where the eye goes when a number does not light up.
        var hintCard = Widgets.Card(panel, "FullHintCard", Theme.CardRaised);
        hintCard.Place(60, 36, 800, 100);
        popup.fullHint = Widgets.Label(hintCard, "FullHint", "", Theme.SmallSize, Theme.GoldLight, bold: true);
        popup.fullHint.Place(20, 0, 760, 100);
        popup.fullHintCard = hintCard;
        hintCard.SetActive(false);

        // Seven cells of 116 with six gaps of 14 take 896, which fits both the width of 920 and,
        // for seven rows, the height of 900.
        var grid = panel.AddChild(new GridLayout("Grid")
        {
            Columns = 7,
            CellSize = new Vector2(116, 116),
            Spacing = new Vector2(14, 14),
            ChildHorizontalAlignment = HorizontalAlignment.Center,
        });
        grid.Place(40, 330, 920, 900);
        popup.pickupNumbersHolder = grid;
        // The method itself is handed over, not a button, so each call yields a new button with
        // its own text and trigger.
        popup.numberBtnTemplate = NumberButton;

        var favourites = FavouritesBuilder.Row(panel, root, popup, 1250);

        popup.randomBtn = Widgets.SecondaryButton(panel, "Random", UiText.Get("string_pick_random"));
        Widgets.ButtonLabel(popup.randomBtn).Localize("string_pick_random");
        popup.randomBtn.Place(60, 1420, 430, 120);
        popup.clearBtn = Widgets.SecondaryButton(panel, "Clear", UiText.Get("string_pick_clear"));
        Widgets.ButtonLabel(popup.clearBtn).Localize("string_pick_clear");
        popup.clearBtn.Place(510, 1420, 430, 120);

        var buy = BuyButton(panel, "Buy", 800, 160, withPrice: true);
        buy.Button.Place(100, 1600, 800, 160);
        popup.buyTicketBtn = buy.Button;
        popup.buyPriceTxt = buy.PriceText;
        // The listener gets both labels, the background and the price group, because the same
        // button serves for buying and for the video ask.
        buy.Button.AddComponent(new PopupBuyButtonListener
        {
            background = buy.Background,
            buyTicketTxt = buy.BuyText,
            watchAdsTxt = buy.WatchText,
            ticketPrice = buy.Price,
        });

        Care.DailyLimitLeftText.Attach(panel, 100, 1604, 800, 46);

        var close = Widgets.CloseButton(panel);
        // The close button and a tap on the backdrop take the same path, so the popup has one way
        // of being closed by the player.
        close.Clicked += popup.CloseByPlayer;
        overlay.Clicked += popup.CloseByPlayer;
        // Added only now, so whatever the component does on joining the root finds its slots, grid
        // and buttons set. Only namePanel is assigned afterwards.
        root.AddComponent(popup);
        // Over the panel, so it takes the taps while it asks for a name.
        favourites.namePanel = popup.namePanel = FavouritesBuilder.NamePanel(root);
        return popup;
    }

    /// <summary>
    /// Makes a blank number button: its id stays 0 and its text empty until SetNumber is called.
    /// </summary>
    private static PickupNumber NumberButton()
    {
        var button = new ButtonView
        {
            Shape = ImageShape.Circle,
            Color = Color.White,
            PressScale = 0.9f,
            TintFadeDuration = 0.05f,
        };
        var text = Widgets.Label(button, "Text", "", 52, Color.Black, bold: true);
        // Two digits always fit: no need to search for a smaller size.
        text.AutoSize = false;
        // The button and text are set before the component is added, because Awake subscribes to
        // the button's clicks only if it is there; set later, taps would go unheard.
        var number = button.AddComponent(new PickupNumber { numberBtn = button, numberTxt = text });
        number.anim = button.AddComponent(new PlayTrigger());
        return number;
    }

    /// <summary>The gold buy button with its two labels: the ticket (with the price, when given) and the video ask.</summary>
    public static (ButtonView Button, ImageView Background, TextView BuyText, TextView WatchText, RectView? Price, TextView? PriceText) BuyButton(
        RectView parent, string name, float width, float height, bool withPrice = false)
    {
        // The button itself is transparent and the gold lies in a child, which is returned
        // separately so the caller can change it. The price parts of the result are null unless
        // withPrice is set.
        var button = parent.AddChild(new ButtonView(name) { Color = Color.Transparent, PressScale = 0.96f });
        button.SizeDelta = new Vector2(width, height);
        var background = button.AddChild(new ImageView("Background")
        {
            Color = Theme.GoldLight,
            GradientColor = Theme.Gold,
            CornerRadius = height / 2,
            Shadow = true,
            ShadowColor = Theme.Shadow,
            ShadowOffset = new Vector2(0, 8),
        });
        background.Stretch();
        var buyText = Widgets.LocalizedLabel(button, "BuyText", "string_buy_ticket", Theme.HeadingSize, Theme.TextOnGold, bold: true);
        RectView? price = null;
        TextView? priceText = null;
        if (withPrice)
        {
            // The label ends at 60 percent of the width and is aligned right, so it sits close to
            // the price. At a width of 800 it spans 40 to 480, and the price group 496 to 760.
            buyText.Place(40, 0, width * 0.6f - 40, height);
            buyText.HorizontalAlignment = HorizontalAlignment.Right;
            // The price and its coin, right of the label.
            price = button.AddChild(new RectView("Price"));
            price.Place(width * 0.6f + 16, 0, width * 0.4f - 56, height);
            Widgets.Icon(price, "Coin", Icons.Coin).Place(0, height / 2 - 40, 80, 80);
            priceText = Widgets.Label(price, "Amount", "", Theme.HeadingSize, Theme.TextOnGold, HorizontalAlignment.Left, bold: true);
            // Starts 16 past the coin of 80 and ends with the group: at a width of 800, 96 + 168 =
            // 264.
            priceText.Place(96, 0, width * 0.4f - 152, height);
        }
        else
        {
            buyText.Stretch(30, 0, 30, 0);
        }
        // Lies over the same area as the buy label, so it starts hidden; whoever shows it must
        // hide the buy label, and the price if there is one.
        var watch = Widgets.LocalizedLabel(button, "WatchText", "string_watch_video_to_buy", Theme.BodySize, Theme.TextOnGold, bold: true);
        watch.Stretch(40, 0, 40, 0);
        watch.SetActive(false);
        return (button, background, buyText, watch, price, priceText);
    }
}
