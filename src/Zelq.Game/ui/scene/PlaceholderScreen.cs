using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Scene;

/// <summary>A window whose content is still to come: its title and icon on a card, nothing that pretends to work.</summary>
public static class PlaceholderScreen
{
    /// <param name="backToLottery">Adds a button back to the main screen, for windows the game opens by itself.</param>
    public static void Build(RectView window, string titleKey, IconPainter icon, bool backToLottery = false)
    {
        var card = Widgets.Card(window, "Card");
        card.Anchor(new Vector2(0.5f, 0.42f), new Vector2(900, 760));
        var disc = card.AddChild(new ImageView("IconDisc")
        {
            Shape = ImageShape.Circle,
            Color = Theme.CardRaised,
            OutlineColor = Theme.Gold,
            OutlineThickness = 6,
        });
        disc.Anchor(new Vector2(0.5f, 0), new Vector2(260, 260), new Vector2(0, 210));
        Widgets.Icon(disc, "Icon", icon).Stretch(55, 55, 55, 55);
        Widgets.LocalizedLabel(card, "Title", titleKey, Theme.TitleSize, Theme.Gold, bold: true).Place(60, 400, 780, 110);
        Widgets.LocalizedLabel(card, "Subtitle", "string_screen_coming", Theme.BodySize, Theme.TextSoft).Place(80, 520, 740, 160);
        if (!backToLottery) return;
        var back = Widgets.PrimaryButton(window, "Back", UiText.Get("string_back_to_lottery"));
        Widgets.ButtonLabel(back).Localize("string_back_to_lottery");
        back.Anchor(new Vector2(0.5f, 0.42f), new Vector2(620, 140), new Vector2(0, 520));
        back.Clicked += () => GlobalCallbacks.RequestScreenChangeDlg.NotifyAction(LotteryScreenType.MainScreen);
    }
}
