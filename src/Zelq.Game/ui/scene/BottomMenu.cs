/*
 * Builds the bottom bar from the Buttons table: one equal column per entry, with a highlight, an
 * icon and a caption. A LotteryMenuButton on each button holds its screen type and reports
 * selection, which recolours the caption. The SlideAnimator holds the offset that takes the whole
 * bar out of view, and the AnimateMenuContainer collects the buttons in buttonsToDisable.
 */
using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Scene;

/// <summary>The bottom menu: Lottery, Tickets, Get Coins and Winners; it slides away during a draw.</summary>
public static class BottomMenu
{
    /// <summary>
    /// The order here is the order from left to right. An added entry narrows all columns, because
    /// the width is the canvas width divided by the count.
    /// </summary>
    private static readonly (LotteryScreenType Type, string Name, string Key, IconPainter Icon)[] Buttons =
    [
        (LotteryScreenType.MainScreen, "Lottery", "string_menu_lottery", Icons.Ball),
        (LotteryScreenType.Tickets, "Tickets", "string_menu_tickets", Icons.Ticket),
        (LotteryScreenType.GetCoins, "GetCoins", "string_menu_get_coins", Icons.GetCoins),
        (LotteryScreenType.Winners, "Winners", "string_menu_winners", Icons.Trophy),
    ];

    public static RectView Build(RectView canvas)
    {
        var menu = canvas.AddChild(new ImageView("Menu")
        {
            Color = Theme.Bar,
            CornerRadius = 48,
            OutlineColor = Theme.CardOutline.WithAlpha(0.6f),
            OutlineThickness = 2,
        });
        // Taller than the bar so its rounded lower corners sit below the canvas edge.
        menu.Place(0, canvas.Height - Theme.MenuHeight, canvas.Width, Theme.MenuHeight + 60);
        // The bar's top edge rests MenuHeight above the canvas edge, so this offset leaves it 80
        // below that edge.
        menu.AddComponent<Look.SlideAnimator>().outOfViewOffset = new Vector2(0, Theme.MenuHeight + 80);
        var container = menu.AddComponent(new AnimateMenuContainer());

        float width = canvas.Width / Buttons.Length;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (type, name, key, icon) = Buttons[i];
            var button = menu.AddChild(new ButtonView(name) { Color = Zelq.Engine.Rendering.Color.Transparent });
            // On a canvas 1080 wide, four entries give columns of 270, so the third begins at 540.
            button.Place(i * width, 0, width, Theme.MenuHeight);
            button.DisabledTint = Zelq.Engine.Rendering.Color.White;

            var highlight = button.AddChild(new ImageView("Highlight")
            {
                Color = Theme.Highlight,
                CornerRadius = 36,
                OutlineColor = Theme.Gold.WithAlpha(0.7f),
                OutlineThickness = 3,
            });
            highlight.Place(18, 14, width - 36, Theme.MenuHeight - 28);
            highlight.SetActive(false);

            var glyph = Widgets.Icon(button, "Icon", icon);
            glyph.Anchor(new Vector2(0.5f, 0), new Vector2(84, 84), new Vector2(0, 74));
            var label = Widgets.LocalizedLabel(button, "Label", key, Theme.TinySize, Theme.TextSoft, bold: true);
            label.Place(8, 126, width - 16, 50);

            var menuButton = button.AddComponent(new LotteryMenuButton
            {
                screenType = type,
                menuButton = button,
                backgroundHighlight = highlight,
            });
            // The label is declared inside the loop, so each handler recolours the caption of its
            // own button.
            menuButton.onSelectionChanged = selected => label.Color = selected ? Theme.Gold : Theme.TextSoft;
            container.buttonsToDisable.Add(button);
        }
        return menu;
    }
}
