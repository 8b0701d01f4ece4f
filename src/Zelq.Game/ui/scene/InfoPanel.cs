/*
 * Builds a hidden panel over the canvas: a backdrop and a card with an information text and four
 * prize rows. The text views start empty and are handed to an InfoPopup on the panel; a
 * LotteryPopup on the canvas receives the panel with its open, overlay and close buttons.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Scene;

/// <summary>The prize information panel of the main screen, opened by its info button.</summary>
public static class InfoPanel
{
    public static void Build(RectView canvas, ButtonView openButton)
    {
        var root = canvas.AddChild(new RectView("InfoPanel"));
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var card = Widgets.Card(root, "Card");
        card.Center(900, 1000);
        Widgets.LocalizedLabel(card, "Title", "string_prizes_title", Theme.TitleSize, Theme.Gold, bold: true).Place(60, 50, 780, 100);
        var info = new InfoPopup
        {
            bigInfoText = Widgets.Label(card, "Info", "", Theme.SmallSize, Theme.TextSoft),
        };
        info.bigInfoText.Place(60, 160, 780, 250);
        info.bigInfoText.LineSpacing = 1.15f;

        // Index i stands for tier 6 - i: the first row is Tier6, in gold, and the last Tier3. The
        // order must match the assignment to prize6 down to prize3 after the loop.
        string[] tiers = ["string_prize_tier_6", "string_prize_tier_5", "string_prize_tier_4", "string_prize_tier_3"];
        var amounts = new TextView[tiers.Length];
        for (int i = 0; i < tiers.Length; i++)
        {
            var row = card.AddChild(new ImageView("Tier" + (6 - i))
            {
                Color = Theme.CardRaised,
                CornerRadius = 30,
                OutlineColor = i == 0 ? Theme.Gold : null,
                OutlineThickness = 3,
            });
            // Rows are 100 high with 20 between them; the fourth runs from 800 to 900 in a card of
            // 1000.
            row.Place(60, 440 + i * 120, 780, 100);
            Widgets.LocalizedLabel(row, "Label", tiers[i], Theme.BodySize, Theme.Text, HorizontalAlignment.Left, bold: i == 0)
                .Place(36, 0, 400, 100);
            amounts[i] = Widgets.Label(row, "Amount", "", Theme.BodySize, i == 0 ? Theme.Gold : Theme.GoldLight,
                HorizontalAlignment.Right, bold: true);
            amounts[i].Place(400, 0, 344, 100);
        }
        (info.prize6, info.prize5, info.prize4, info.prize3) = (amounts[0], amounts[1], amounts[2], amounts[3]);
        root.AddComponent(info);

        var close = Widgets.CloseButton(card);

        root.SetActive(false);
        // Attached to the canvas and not to root, so the component isn't switched off with the
        // panel it opens.
        canvas.AddComponent(new LotteryPopup
        {
            popupRoot = root,
            openBtn = openButton,
            overlayBtn = overlay,
            closeBtn = close,
            closeOnEscape = true,
        });
    }
}
