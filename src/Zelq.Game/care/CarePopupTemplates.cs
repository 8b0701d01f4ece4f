/*
 * Builds the view trees of the two care popups in code and returns each as a popup component whose
 * view fields are already filled. Settings and Reminder both start from Frame, place their
 * children at fixed coordinates on the card and attach the popup to the root last. No listeners
 * are added and no current values are written here; that happens in each popup's Show, which the
 * caller still has to run. Texts that depend on state therefore start empty.
 */
using System.Numerics;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Care;

/// <summary>The layouts of the care settings and the play-time reminder, in the popups' look.</summary>
public static class CarePopupTemplates
{
    private static readonly Vector2 TopCenter = new(0.5f, 0f);

    /// <summary>
    /// The backdrop is added before the card, so the card lies above it. Callers need all three
    /// parts: the root to carry the popup component, the other two for its overlay and mainPanel
    /// fields.
    /// </summary>
    private static (RectView Root, ButtonView Overlay, ImageView Panel) Frame(string name, float width, float height)
    {
        var root = new RectView(name);
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(width, height);
        return (root, overlay, panel);
    }

    /// <summary>
    /// The key serves twice: it gives the text the button is created with, and it is handed to
    /// Localize on the button's label. Buttons with a fixed sign, such as Less and More, skip this
    /// helper because they have no key.
    /// </summary>
    private static ButtonView Button(RectView parent, string name, string key, bool primary)
    {
        var button = primary ? Widgets.PrimaryButton(parent, name, UiText.Get(key)) : Widgets.SecondaryButton(parent, name, UiText.Get(key));
        Widgets.ButtonLabel(button).Localize(key);
        return button;
    }

    public static CareSettingsPopup Settings()
    {
        var (root, overlay, panel) = Frame("CareSettingsPopup", 920, 1300);
        var popup = new CareSettingsPopup { mainPanel = panel, overlay = overlay, overlayDismissesPopUp = true };
        Widgets.LocalizedLabel(panel, "Title", "string_care_title", Theme.TitleSize, Theme.Gold, bold: true).Place(60, 70, 800, 100);

        Widgets.LocalizedLabel(panel, "LimitTitle", "string_care_limit_title", Theme.BodySize, Theme.TextSoft, HorizontalAlignment.Left)
            .Place(70, 200, 780, 70);
        popup.lessButton = Widgets.SecondaryButton(panel, "Less", "−");
        popup.lessButton.Place(70, 290, 120, 120);
        // Created empty because the value depends on the player's choice;
        // CareSettingsPopup.Refresh writes it. Refresh skips a view field that is null, so
        // forgetting to assign one here gives a blank or stale label and no error.
        popup.limitValue = Widgets.Label(panel, "LimitValue", "", Theme.HeadingSize, Theme.Text, bold: true);
        popup.limitValue.Place(200, 290, 300, 120);
        popup.moreButton = Widgets.SecondaryButton(panel, "More", "+");
        popup.moreButton.Place(510, 290, 120, 120);
        popup.setLimitButton = Button(panel, "SetLimit", "string_care_limit_set", primary: true);
        popup.setLimitButton.Place(650, 290, 200, 120);
        popup.limitStatus = Widgets.Label(panel, "LimitStatus", "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left, VerticalAlignment.Top);
        popup.limitStatus.Place(70, 430, 780, 130);
        popup.limitStatus.LineSpacing = 1.1f;
        var rule = Widgets.LocalizedLabel(panel, "LimitRule", "string_care_limit_rule", Theme.TinySize, Theme.TextMuted,
            HorizontalAlignment.Left, VerticalAlignment.Top);
        rule.Place(70, 570, 780, 110);

        // The three rows start 144 apart (700, 844, 988) and are 124 high, which leaves gaps of
        // 20. The last one ends at 1112, just above the note at 1130, so another row means moving
        // the note and enlarging the 1300 high card.
        popup.reminderButton = Row(panel, "Reminder", Icons.Clock, 700, out var reminderText);
        popup.reminderText = reminderText;
        popup.textSizeButton = Row(panel, "TextSize", Icons.Document, 844, out var textSizeText);
        popup.textSizeText = textSizeText;
        popup.colourButton = Row(panel, "ColourSafe", Icons.Ball, 988, out var colourText);
        popup.colourText = colourText;
        Widgets.LocalizedLabel(panel, "ColourNote", "string_care_colour_note", Theme.TinySize, Theme.TextMuted,
            HorizontalAlignment.Left, VerticalAlignment.Top).Place(70, 1130, 780, 110);

        popup.closeButton = Widgets.CloseButton(panel);
        root.AddComponent(popup);
        return popup;
    }

    private static ButtonView Row(RectView panel, string name, IconPainter icon, float top, out TextView label)
    {
        var row = panel.AddChild(new ButtonView(name)
        {
            Color = Theme.ButtonSecondaryLight,
            GradientColor = Theme.ButtonSecondary,
            CornerRadius = 34,
            PressScale = 0.97f,
        });
        // The offset is to the row's centre, hence half the height of 124 on top of the wanted
        // edge: top 700 gives 762. The other elements use Place with a left and top position
        // instead.
        row.Anchor(TopCenter, new Vector2(800, 124), new Vector2(0, top + 62));
        Widgets.Icon(row, "Icon", icon).Place(34, 26, 72, 72);
        label = Widgets.Label(row, "Label", "", Theme.BodySize, Theme.Text, HorizontalAlignment.Left);
        label.Place(136, 0, 640, 124);
        return row;
    }

    public static PlayReminderPopup Reminder()
    {
        var (root, overlay, panel) = Frame("PlayReminderPopup", 900, 700);
        // Unlike the settings, a tap on the overlay does not dismiss this popup.
        var popup = new PlayReminderPopup { mainPanel = panel, overlay = overlay, overlayDismissesPopUp = false };
        Widgets.LocalizedLabel(panel, "Title", "string_care_reminder_title", Theme.HeadingSize, Theme.Gold, bold: true).Place(60, 60, 780, 90);
        popup.description = Widgets.Label(panel, "Description", "", Theme.BodySize, Theme.Text);
        popup.description.Place(70, 170, 760, 300);
        popup.description.LineSpacing = 1.15f;
        popup.takeBreakButton = Button(panel, "TakeBreak", "string_care_take_break", primary: false);
        popup.takeBreakButton.Place(60, 520, 380, 136);
        popup.keepPlayingButton = Button(panel, "KeepPlaying", "string_care_keep_playing", primary: true);
        popup.keepPlayingButton.Place(460, 520, 380, 136);
        popup.backButton = Button(panel, "BackToGame", "string_care_back_to_game", primary: true);
        popup.backButton.Place(200, 520, 500, 136);
        // Shares the strip at y 520 with the two choice buttons and overlaps both (200 to 700
        // against 60 to 440 and 460 to 840), so it must not be active together with them.
        // PlayReminderPopup.ShowChoice swaps them when the break starts.
        popup.backButton.SetActive(false);
        root.AddComponent(popup);
        return popup;
    }
}
