/*
 * Builds the node tree of each popup kind in code and hands back the popup component with its
 * controls wired. Every public method follows one path: MakeFrame lays out root, backdrop and
 * card, Attach joins the popup component to the root, and then the kind's labels and buttons are
 * put on the card and stored in the popup's fields. Positions are fixed numbers measured on the
 * card, so a changed card size or row count means checking the offsets around it. Nothing is shown
 * here; the caller adds the root to a canvas and opens the popup.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Startup;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;
using Zelq.Game.Ui.Settings;

namespace Zelq.Game.Ui;

/// <summary>
/// The layouts of the popups: a darkened backdrop, a rounded card in the middle and the kind's own
/// controls. Each call builds a fresh, unattached popup.
/// </summary>
public static class PopupTemplates
{
    public const float PanelWidth = 900f;
    /// <summary>
    /// Anchor points are fractions of the parent with y running downwards, so 0 is the top edge and
    /// 1 the bottom, and a negative y offset moves a control up.
    /// </summary>
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);

    private sealed record Frame(RectView Root, ButtonView Overlay, ImageView Panel);

    /// <summary>
    /// The backdrop is made before the card, so the card is the later sibling and lies over it. The
    /// root stretches to whatever parent it is given later, while the card keeps its fixed size.
    /// </summary>
    private static Frame MakeFrame(string name, float width, float height)
    {
        var root = new RectView(name);
        root.Stretch();
        var overlay = Widgets.Backdrop(root);
        var panel = Widgets.Card(root, "Panel");
        panel.Center(width, height);
        return new Frame(root, overlay, panel);
    }

    /// <summary>
    /// Sets the shared fields before the component joins the root. The kind's own controls are
    /// filled in by the caller afterwards, so code that runs on attaching cannot count on them. The
    /// dismiss flag also steers the Esc key: with neither the flag nor a close button, Esc presses
    /// the popup's cancel button instead.
    /// </summary>
    private static T Attach<T>(Frame frame, T popup, bool overlayDismisses) where T : BasePopup
    {
        popup.mainPanel = frame.Panel;
        popup.overlay = frame.Overlay;
        popup.overlayDismissesPopUp = overlayDismisses;
        frame.Root.AddComponent(popup);
        return popup;
    }

    private static void Badge(RectView panel, IconPainter painter)
    {
        var disc = panel.AddChild(new ImageView("Badge")
        {
            Shape = ImageShape.Circle,
            Color = Theme.CardRaised,
            OutlineColor = Theme.Gold,
            OutlineThickness = 6,
            Shadow = true,
            ShadowColor = Theme.Shadow,
        });
        // The disc is centred on the card's top edge, so half of its 170 units, 85, hangs down
        // into the card. Content therefore starts at 100 or lower on cards with a badge.
        disc.Anchor(TopCenter, new Vector2(170, 170));
        Widgets.Icon(disc, "Icon", painter).Stretch(30, 30, 30, 30);
    }

    /// <summary>
    /// The label starts empty, to be filled when the popup is shown. Its width leaves 70 units free
    /// on both sides of a PanelWidth card: 900 - 140 = 760. On a card of another width the margins
    /// would be uneven.
    /// </summary>
    private static TextView Message(RectView panel, float top, float height)
    {
        var text = Widgets.Label(panel, "Description", "", Theme.BodySize, Theme.Text);
        text.Place(70, top, PanelWidth - 140, height);
        text.LineSpacing = 1.15f;
        return text;
    }

    private static ButtonView BottomButton(RectView panel, string name, string key, bool primary, float offsetX = 0, float width = 460)
    {
        var button = primary
            ? Widgets.PrimaryButton(panel, name, UiText.Get(key))
            : Widgets.SecondaryButton(panel, name, UiText.Get(key));
        // Ties the label to its key so the text follows a change of language; the text passed in
        // above is only the one current at building time.
        Widgets.ButtonLabel(button).Localize(key);
        // The offset is to the button's centre: 68 is half its height and 56 the gap below it. Two
        // buttons of width 360 at -200 and 200 cover -380 to -20 and 20 to 380, which leaves 40
        // between them and 70 to the edges of a 900 card.
        button.Anchor(BottomCenter, new Vector2(width, 136), new Vector2(offsetX, -68 - 56));
        return button;
    }

    // ---------------------------------------------------------------- kinds

    public static SimplePopupBehaviour Simple()
    {
        var frame = MakeFrame("SimplePopup", PanelWidth, 640);
        Badge(frame.Panel, Icons.Ball);
        var popup = Attach(frame, new SimplePopupBehaviour(), overlayDismisses: true);
        popup.description = Message(frame.Panel, 110, 300);
        popup.okAction = BottomButton(frame.Panel, "Ok", "string_ok", primary: true);
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    public static GenericPopupBehavior Generic()
    {
        var frame = MakeFrame("GenericPopup", PanelWidth, 680);
        Badge(frame.Panel, Icons.Ball);
        var popup = Attach(frame, new GenericPopupBehavior(), overlayDismisses: true);
        popup.description = Message(frame.Panel, 110, 340);
        popup.noAction = BottomButton(frame.Panel, "No", "string_no", primary: false, -200, 360);
        popup.yesAction = BottomButton(frame.Panel, "Yes", "string_yes", primary: true, 200, 360);
        // The popup gets the yes button's label as well as the button, so its wording can be
        // reached without searching the tree.
        popup.yesText = Widgets.ButtonLabel(popup.yesAction);
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    /// <summary>
    /// Gives the player no way out: there is no button, the backdrop does not dismiss, and the
    /// keyboard handlers ignore Esc for this type. Code has to close it, as
    /// PopupFactoryOnTop.CloseBlockingPopup does.
    /// </summary>
    public static BlockingPopupBehaviour Blocking()
    {
        var frame = MakeFrame("BlockingPopup", 780, 480);
        var popup = Attach(frame, new BlockingPopupBehaviour(), overlayDismisses: false);
        var spinner = Widgets.Icon(frame.Panel, "Spinner", Icons.Spinner);
        // Centred 130 below the top with a size of 130, the spinner covers 65 to 195 and stays
        // clear of the text at 230.
        spinner.Anchor(TopCenter, new Vector2(130, 130), new Vector2(0, 130));
        spinner.AddComponent<Spin>();
        var text = Widgets.Label(frame.Panel, "Description", "", Theme.BodySize, Theme.Text);
        text.Place(60, 230, 660, 190);
        popup.description = text;
        return popup;
    }

    /// <summary>
    /// Has the same card and button places as Generic, but the yes button carries its own fixed
    /// key, so its label is not handed to the popup.
    /// </summary>
    public static PreVideoPopupBehaviour PreVideo()
    {
        var frame = MakeFrame("PreVideoPopup", PanelWidth, 680);
        Badge(frame.Panel, Icons.GetCoins);
        var popup = Attach(frame, new PreVideoPopupBehaviour(), overlayDismisses: true);
        popup.description = Message(frame.Panel, 110, 340);
        popup.noAction = BottomButton(frame.Panel, "No", "string_no", primary: false, -200, 360);
        popup.yesAction = BottomButton(frame.Panel, "Yes", "string_watch_video", primary: true, 200, 360);
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    /// <summary>
    /// Has no close button and a backdrop that does not dismiss, so the player must choose between
    /// the two bottom buttons, whose results can then differ.
    /// </summary>
    public static AdPlaceholderBehaviour AdPlaceholder()
    {
        var frame = MakeFrame("AdPlaceholder", PanelWidth, 640);
        Badge(frame.Panel, Icons.Ball);
        var popup = Attach(frame, new AdPlaceholderBehaviour(), overlayDismisses: false);
        popup.description = Message(frame.Panel, 120, 280);
        popup.closeEarlyButton = BottomButton(frame.Panel, "CloseEarly", "string_ad_close_early", primary: false, -200, 360);
        popup.finishButton = BottomButton(frame.Panel, "Finish", "string_ad_finish", primary: true, 200, 360);
        return popup;
    }

    /// <summary>
    /// Has no bottom button, so the message may run down to 470 of the card's 560 units; the close
    /// button and the backdrop are the ways out.
    /// </summary>
    public static WaitTimerPopupBehavior WaitTimer()
    {
        var frame = MakeFrame("WaitTimerPopup", PanelWidth, 560);
        Badge(frame.Panel, Icons.Clock);
        var popup = Attach(frame, new WaitTimerPopupBehavior(), overlayDismisses: true);
        popup.description = Message(frame.Panel, 130, 340);
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    public static MonthPopupBehaviour Month()
    {
        var frame = MakeFrame("MonthPopup", 960, 1180);
        var popup = Attach(frame, new MonthPopupBehaviour(), overlayDismisses: true);
        var title = Widgets.LocalizedLabel(frame.Panel, "Title", "string_select_month", Theme.HeadingSize, Theme.Gold, bold: true);
        title.Place(60, 60, 840, 90);
        // The order is the calendar's: the index here becomes the button's index in monthButtons,
        // so January is 0, while the node names count from 1.
        string[] keys =
        [
            "string_month_january", "string_month_february", "string_month_march", "string_month_april",
            "string_month_may", "string_month_june", "string_month_july", "string_month_august",
            "string_month_september", "string_month_october", "string_month_november", "string_month_december",
        ];
        for (int i = 0; i < keys.Length; i++)
        {
            var button = Widgets.SecondaryButton(frame.Panel, "Month" + (i + 1), UiText.Get(keys[i]));
            Widgets.ButtonLabel(button).Localize(keys[i]);
            Widgets.ButtonLabel(button).FontSize = Theme.SmallSize;
            button.CornerRadius = 30;
            // Fills three columns row by row; the integer division gives the row. May, at i = 4,
            // is in column 1 and row 1, at 350, 420. December, at i = 11, is at 640, 880 and ends
            // at 900 of the card's 960.
            button.Place(60 + i % 3 * 290, 190 + i / 3 * 230, 260, 190);
            popup.monthButtons.Add(button);
        }
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    public static LanguageSelectPopupBehaviour LanguageSelect()
    {
        var frame = MakeFrame("LanguagePopup", PanelWidth, 640);
        Badge(frame.Panel, Icons.Globe);
        var popup = Attach(frame, new LanguageSelectPopupBehaviour(), overlayDismisses: true);
        var title = Widgets.LocalizedLabel(frame.Panel, "Title", "string_settings_language", Theme.HeadingSize, Theme.Gold, bold: true);
        title.Place(60, 110, 780, 90);
        (string Name, string Code, string Node)[] languages =
        [
            ("English", LocalizationManager.English, "English"),
            ("Deutsch", LocalizationManager.German, "Deutsch"),
        ];
        for (int i = 0; i < languages.Length; i++)
        {
            var (name, code, nodeName) = languages[i];
            // Language names stay in their own language, so these labels are not tied to a text
            // key.
            var button = Widgets.SecondaryButton(frame.Panel, nodeName, name);
            // The two rows cover 230 to 370 and 400 to 540. A third would reach 710 and leave the
            // 640 card, so adding a language means enlarging it.
            button.Anchor(TopCenter, new Vector2(620, 140), new Vector2(0, 300 + i * 170));
            // Stores the code on the button itself, so a click can be traced to its language
            // without relying on list order.
            button.AddComponent(new Locale { languageName = name, languageCode = code });
            popup.languageButtons.Add(button);
        }
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    // ---------------------------------------------------------------- settings

    private static ButtonView SettingsRow(RectView panel, string name, IconPainter icon, string key, float top, out TextView label,
        bool followsLanguage = true)
    {
        var row = panel.AddChild(new ButtonView(name)
        {
            Color = Theme.ButtonSecondaryLight,
            GradientColor = Theme.ButtonSecondary,
            CornerRadius = 34,
            PressScale = 0.97f,
        });
        // The caller gives the row's upper edge but Anchor places its centre, hence half the
        // height of 124 is added. A row with top 230 covers 230 to 354, and the next at 380 leaves
        // a gap of 26.
        row.Anchor(TopCenter, new Vector2(800, 124), new Vector2(0, top + 62));
        var glyph = Widgets.Icon(row, "Icon", icon);
        glyph.Place(34, 26, 72, 72);
        // Without followsLanguage the text is read once and not tied to the key, which leaves the
        // label free for other code to rewrite.
        label = followsLanguage
            ? Widgets.LocalizedLabel(row, "Label", key, Theme.BodySize, Theme.Text, HorizontalAlignment.Left)
            : Widgets.Label(row, "Label", UiText.Get(key), Theme.BodySize, Theme.Text, HorizontalAlignment.Left);
        label.Place(136, 0, 620, 124);
        return row;
    }

    public static SettingsPopup Settings()
    {
        var frame = MakeFrame("SettingsPopup", 920, 1630);
        Badge(frame.Panel, Icons.Gear);
        var popup = Attach(frame, new SettingsPopup(), overlayDismisses: true);
        var title = Widgets.LocalizedLabel(frame.Panel, "Title", "string_settings_title", Theme.TitleSize, Theme.Gold, bold: true);
        title.Place(60, 100, 800, 100);

        // The menu is a second component on the popup's root. It handles the sound, link and
        // social buttons, while the popup itself opens the language choice.
        var menu = frame.Root.AddComponent(new SettingsSubmenu());
        // The sound row's text says on or off, so the menu keeps it, not a fixed key.
        var sound = SettingsRow(frame.Panel, "Sound", Icons.SoundOn, "string_settings_sound_on", 230, out var soundLabel, followsLanguage: false);
        menu.soundText = soundLabel;
        // Depends on SettingsRow naming its glyph "Icon"; the name must be changed in both places
        // together.
        menu.soundButton = (IconView)sound.Find("Icon")!;
        sound.Clicked += menu.TurnSoundOnOff;

        var language = SettingsRow(frame.Panel, "Language", Icons.Globe, "string_settings_language", 380, out var languageLabel);
        // Cuts the label from 620 to 400 because this row also holds the current language,
        // right-aligned and ending at 760.
        languageLabel.SizeDelta = new Vector2(400, languageLabel.SizeDelta.Y);
        var current = Widgets.Label(language, "Current", "", Theme.SmallSize, Theme.Gold, HorizontalAlignment.Right);
        current.Place(420, 0, 340, 124);
        current.AddComponent<CurrentLanguageText>();
        language.Clicked += popup.ShowLanguageSelectPopup;

        SettingsRow(frame.Panel, "Contact", Icons.Mail, "string_settings_contact", 530, out _).Clicked += menu.ContactUs;
        SettingsRow(frame.Panel, "Terms", Icons.Document, "string_settings_terms", 680, out _).Clicked += menu.TermsOfService;
        SettingsRow(frame.Panel, "Privacy", Icons.Shield, "string_settings_privacy", 830, out _).Clicked += menu.PrivacyPolicy;
        // The factory is looked up at the click, not while building; with none running the click
        // does nothing.
        SettingsRow(frame.Panel, "Options", Icons.Gear, "string_settings_more_options", 980, out _).Clicked +=
            () => PopupFactory.instance?.ShowOptions();
        SettingsRow(frame.Panel, "Care", Icons.Shield, "string_settings_care", 1130, out _).Clicked += () =>
        {
            // Needs a running care manager as well as a factory; if either is missing the row
            // stays without effect.
            if (Care.CareManager.instance is { } care) PopupFactory.instance?.ShowCareSettings(care);
        };

        var follow = Widgets.LocalizedLabel(frame.Panel, "FollowTitle", "string_settings_follow", Theme.SmallSize, Theme.TextSoft);
        follow.Place(60, 1300, 800, 60);
        (string Name, IconPainter Icon, Action Open)[] socials =
        [
            ("Community", Icons.People, menu.OpenSocialPage1),
            ("News", Icons.Document, menu.OpenSocialPage2),
            ("Videos", Icons.Ball, menu.OpenSocialPage3),
        ];
        for (int i = 0; i < socials.Length; i++)
        {
            var button = Widgets.IconButton(frame.Panel, socials[i].Name, socials[i].Icon, 140, Theme.ButtonSecondary);
            // Index 1 sits in the middle, giving offsets of -200, 0 and 200. The formula centres
            // exactly three buttons and must change with their number.
            button.Anchor(TopCenter, new Vector2(140, 140), new Vector2((i - 1) * 200, 1460));
            button.Clicked += socials[i].Open;
        }
        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }

    public static OptionsSubmenu Options()
    {
        var frame = MakeFrame("OptionsPopup", PanelWidth, 1080);
        Badge(frame.Panel, Icons.Gear);
        var popup = Attach(frame, new OptionsSubmenu(), overlayDismisses: true);
        popup.title = Widgets.LocalizedLabel(frame.Panel, "Title", "string_options_title", Theme.TitleSize, Theme.Gold, bold: true);
        popup.title.Place(60, 100, 780, 100);

        var genderTitle = Widgets.LocalizedLabel(frame.Panel, "GenderTitle", "string_options_gender", Theme.BodySize, Theme.TextSoft,
            HorizontalAlignment.Left);
        genderTitle.Place(80, 240, 560, 80);
        var selection = frame.Panel.AddComponent(new GenderSelection());
        var indicator = frame.Panel.AddChild(new RectView("GenderDone"));
        indicator.Place(740, 250, 64, 64);
        var okNotOk = new OkNotOk
        {
            ok = Widgets.Icon(indicator, "Ok", Icons.Check),
            notOk = Widgets.Icon(indicator, "NotOk", Icons.Cross),
        };
        // Both marks fill the same square, so they would cover each other if shown together.
        okNotOk.ok.Stretch();
        okNotOk.notOk.Stretch();
        indicator.AddComponent(okNotOk);
        selection.okNotOk = okNotOk;
        (string Name, Zelq.Engine.Rendering.Color Colour, bool Skirt)[] genders =
        [
            ("Female", Theme.Warm, true),
            ("Male", Theme.Money, false),
        ];
        for (int i = 0; i < genders.Length; i++)
        {
            var (name, colour, skirt) = genders[i];
            var button = frame.Panel.AddChild(new ButtonView(name)
            {
                Shape = ImageShape.Circle,
                Color = Theme.CardRaised,
                OutlineColor = colour,
                OutlineThickness = 6,
            });
            // Only index 0 goes left; any further entry would land on top of the second button.
            button.Anchor(TopCenter, new Vector2(220, 220), new Vector2((i == 0 ? -1 : 1) * 150, 470));
            // The lambda fits Person to the painter's signature and carries this entry's colour
            // and skirt, which are declared inside the loop and so are separate for each button.
            var figure = Widgets.Icon(button, "Figure", (r, rect, a) => Icons.Person(r, rect, a, colour, skirt));
            figure.Stretch(40, 40, 40, 40);
            var option = button.AddComponent(new GenderOption { image = button });
            selection.genders.Add(option);
            // The loop variable is shared by the handlers, so without this copy both clicks would
            // pass 2. The copy matches the option's place in selection.genders.
            int which = i;
            button.Clicked += () => selection.SelectOption(which);
        }

        var example = Widgets.SecondaryButton(frame.Panel, "Example", UiText.Get("string_options_example"));
        Widgets.ButtonLabel(example).Localize("string_options_example");
        example.Anchor(TopCenter, new Vector2(560, 136), new Vector2(-70, 720));
        var counter = Widgets.Label(frame.Panel, "ExampleCount", "0", Theme.HeadingSize, Theme.Gold, bold: true);
        counter.Anchor(TopCenter, new Vector2(160, 136), new Vector2(300, 720));
        // The click handler lives on the example button and gets the counter label beside it,
        // which starts at "0".
        var options = example.AddComponent(new OptionsButton { textOKs = counter });
        example.Clicked += options.OnOptionsPressed;
        var counterNote = Widgets.LocalizedLabel(frame.Panel, "ExampleCountNote", "string_options_example_count", Theme.TinySize, Theme.TextMuted);
        counterNote.Anchor(TopCenter, new Vector2(700, 60), new Vector2(0, 830));
        // Players asking for help are asked which version they run; this is where they find it.
        var version = Widgets.Label(frame.Panel, "Version", "", Theme.TinySize, Theme.TextMuted);
        // Characters in the version that look like markup are shown as they are.
        version.RichTextEnabled = false;
        version.Anchor(TopCenter, new Vector2(700, 110), new Vector2(0, 950));
        version.AddComponent<VersionText>();

        popup.closeButton = Widgets.CloseButton(frame.Panel);
        return popup;
    }
}
