/*
 * Builds the strip across the top of a canvas in code: a coin pill, a money pill and a settings
 * button, laid out by fixed coordinates. Build makes one CurrencyManager, gives it the two number
 * counters as they are created, and only then adds it to the bar. The private helpers create the
 * pills and texts and return them already attached to their parent. No state is kept between
 * calls, so each call makes a new bar.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Economy;
using Zelq.Game.Effects;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Scene;

/// <summary>The bar at the top: the coin balance, the money balance and the settings gear.</summary>
public static class TopBar
{
    public static RectView Build(RectView canvas)
    {
        var bar = canvas.AddChild(new ImageView("TopBar") { Color = Theme.Bar });
        // The canvas width is read here once, so the canvas must have its width before Build is
        // called.
        bar.Place(0, 0, canvas.Width, Theme.TopBarHeight);
        var rule = bar.AddChild(new ImageView("Rule") { Color = Theme.Gold.WithAlpha(0.35f) });
        rule.Place(0, Theme.TopBarHeight - 3, canvas.Width, 3);

        var manager = new CurrencyManager();

        var coins = Pill(bar, "Coins", 36, 330);
        Widgets.Icon(coins, "Icon", Icons.Coin).Place(10, 8, 84, 84);
        var coinText = Counter(coins, "Amount", 100, 210);
        manager.coinsCounter = coinText.AddComponent(new NumberCounter { isInt = true });

        // The coin pill ends at 36 + 330 = 366, which leaves a gap of 24; widening it means moving
        // this one.
        var money = Pill(bar, "Money", 390, 430);
        var moneyIcon = Widgets.Icon(money, "Icon", Icons.Money);
        moneyIcon.Place(14, 16, 92, 68);
        var moneyText = Counter(money, "Amount", 118, 230);
        manager.moneyCounter = moneyText.AddComponent(new NumberCounter { isInt = false });
        var symbol = money.AddChild(new RectView("Currency"));
        // The amount ends at 118 + 230 = 348, so the symbol starts just after it and ends at 422,
        // inside the pill's 430.
        symbol.Place(352, 0, 70, 100);
        symbol.AddComponent(new WaitForCurrency
        {
            dollar = CurrencyGlyph(symbol, "Dollar", "$"),
            euro = CurrencyGlyph(symbol, "Euro", "€"),
            other = CurrencyGlyph(symbol, "Other", ""),
        });
        // The money pill beats gently while there is enough to pay out.
        var pulse = money.AddComponent(new SelfScalingOnCurve { delay = 0f, flexibleDuration = false, duration = 1.2f });
        pulse.enabled = false;
        money.AddComponent(new OnlyAnimateIfHaveMoney { effect = pulse });

        // Added after both counter fields are set, so the component finds them filled whenever it
        // begins to work.
        bar.AddComponent(manager);

        var gear = Widgets.IconButton(bar, "Settings", Icons.Gear, 116);
        // The offset is half the button's 116 plus a margin of 36, the same margin the coin pill
        // has on the left.
        gear.Anchor(new Vector2(1, 0.5f), new Vector2(116, 116), new Vector2(-36 - 58, 0));
        gear.Clicked += () => PopupFactory.instance?.ShowSettings();
        return bar;
    }

    private static ImageView Pill(RectView bar, string name, float x, float width)
    {
        var pill = bar.AddChild(new ImageView(name)
        {
            Color = Theme.Card,
            CornerRadius = 50,
            OutlineColor = Theme.CardOutline,
            OutlineThickness = 3,
        });
        pill.Place(x, 25, width, 100);
        // With the pivot in the middle the pill scales about its centre. The position is then
        // restated for that pivot: the money pill's centre is 390 + 430 / 2 = 605 across and 25 +
        // 100 / 2 = 75 down.
        pill.Pivot = new Vector2(0.5f, 0.5f);
        pill.AnchoredPosition = new Vector2(x + width / 2, 75);
        return pill;
    }

    private static TextView Counter(RectView pill, string name, float x, float width)
    {
        var text = Widgets.Label(pill, name, "0", Theme.HeadingSize, Theme.Text, HorizontalAlignment.Right, bold: true);
        text.Place(x, 0, width, 100);
        return text;
    }

    private static TextView CurrencyGlyph(RectView parent, string name, string glyph)
    {
        var text = Widgets.Label(parent, name, glyph, Theme.HeadingSize, Theme.Money, bold: true);
        text.RichTextEnabled = false;
        return text;
    }
}
