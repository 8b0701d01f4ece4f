/*
 * Builds two pieces of interface in code and returns the component that drives each: a row with a
 * save button beside a sideways-scrolling strip of chips, and an overlay card that asks for a
 * name. Row leaves namePanel unset on its component; until a caller assigns it, AskToSave can show
 * its refusals but opens no name panel.
 */
using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>Builds the picker's favourites row and the panel that names a line.</summary>
public static class FavouritesBuilder
{
    public static FavouritesRow Row(RectView panel, RectView popupRoot, PickupNumbersPopup picker, float top)
    {
        var row = panel.AddChild(new RectView("Favourites"));
        row.Place(40, top, 920, 130);
        var save = Widgets.SecondaryButton(row, "SaveFavourite", "");
        save.Place(0, 4, 300, 122);
        Widgets.Icon(save, "Star", StarIcon.Gold).Place(22, 35, 52, 52);
        var label = Widgets.LocalizedLabel(save, "Text", "string_favourite_save", Theme.TinySize, Theme.Text, bold: true);
        label.Place(80, 6, 206, 110);
        // The button's own label is switched off because the separate one above starts at 80,
        // clear of the star that ends at 22 + 52 = 74.
        Widgets.ButtonLabel(save).SetActive(false);

        var list = row.AddChild(new ScrollView("List", vertical: false) { ClipChildren = true });
        list.Place(320, 0, 600, 130);
        // The strip starts empty; FavouritesRow.Refresh fills it. The 9 above and below plus a
        // chip's height of 112 make up the row's 130.
        var chips = new HorizontalLayout("Chips")
        {
            FitContent = true,
            Spacing = 16,
            ChildVerticalAlignment = VerticalAlignment.Middle,
            Padding = new Padding(0, 9, 16, 9),
            RaycastTarget = true,
        };
        list.Content = chips;
        var hint = Widgets.LocalizedLabel(row, "Hint", "string_favourite_hint", Theme.TinySize, Theme.TextMuted);
        // The hint lies over the same space as the list, so Refresh shows it only while there are
        // no chips.
        hint.Place(330, 0, 590, 130);
        return row.AddComponent(new FavouritesRow { picker = picker, saveButton = save, chips = chips, emptyHint = hint });
    }

    public static FavouriteNamePanel NamePanel(RectView popupRoot)
    {
        var root = popupRoot.AddChild(new RectView("FavouriteName"));
        root.Stretch();
        Widgets.Backdrop(root);
        var card = Widgets.Card(root, "Card");
        card.Center(860, 560);
        Widgets.LocalizedLabel(card, "Title", "string_favourite_name_title", Theme.HeadingSize, Theme.Gold, bold: true).Place(50, 40, 760, 90);
        var field = card.AddChild(new InputFieldView("Name", padding: 36)
        {
            Color = Theme.CardRaised,
            CornerRadius = 32,
            OutlineColor = Theme.Gold.WithAlpha(0.6f),
            OutlineThickness = 3,
            CaretColor = Theme.Gold,
            CharacterLimit = FavouriteLines.MaxNameLength,
        });
        field.Place(60, 170, 740, 120);
        field.TextComponent.FontSize = Theme.BodySize;
        field.TextComponent.Color = Theme.Text;
        field.Placeholder.FontSize = Theme.BodySize;
        field.Placeholder.Color = Theme.TextMuted;
        var cancel = Widgets.SecondaryButton(card, "Cancel", UiText.Get("string_cancel"));
        Widgets.ButtonLabel(cancel).Localize("string_cancel");
        cancel.Place(60, 370, 350, 120);
        var save = Widgets.PrimaryButton(card, "Save", UiText.Get("string_favourite_save_short"));
        Widgets.ButtonLabel(save).Localize("string_favourite_save_short");
        // Two buttons of 350 with a gap of 40 span 60 to 800, the same edges as the field above.
        save.Place(450, 370, 350, 120);
        // Starts hidden, since IsOpen reads this root's active state; Ask shows it.
        root.SetActive(false);
        return root.AddComponent(new FavouriteNamePanel { root = root, field = field, saveButton = save, cancelButton = cancel });
    }
}
