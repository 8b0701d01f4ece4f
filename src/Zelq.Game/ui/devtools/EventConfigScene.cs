/*
 * Builds the event configuration screen in code and wires its views to an EventConfigManager.
 * Start registers the scene and loads it; Build adds the managers and popup layers the screen
 * relies on and then calls BuildScreen on a new canvas. There the list, the form and the action
 * buttons each fill in their part of the manager, which joins the screen as a component only once
 * everything is wired. The form is laid out from the FormRows table, so an input is added or moved
 * by changing that table.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Effects;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Devtools;

/// <summary>
/// The developer scene of the event configuration screen, reached only from the command line: the texts,
/// the curves and both popup layers, and the screen itself with its list, its inputs and its actions.
/// </summary>
public static class EventConfigScene
{
    /// <summary>
    /// Used both to register the scene and to load it, so the two always refer to the same one.
    /// </summary>
    public const int SceneIndex = 91;
    public const string ScreenName = "EventConfig";

    private const float Width = 1080f;
    private const float CardWidth = Width - 2 * Theme.Margin;
    /// <summary>
    /// Leaves 24 on either side inside a card, matching the x of 24 at which the scroll views are
    /// placed.
    /// </summary>
    private const float FormWidth = CardWidth - 48;
    private const float CellGap = 24f;
    /// <summary>
    /// Holds a name of 54, a gap of 4 and an input of 104, which makes 162, and leaves 24 free
    /// before the next row.
    /// </summary>
    private const float RowHeight = 186f;

    /// <summary>One input of the form: which it is, the key of its name, whether it takes numbers only, and its share of a form row.</summary>
    private sealed record Field(WhichInput Which, string NameKey, bool Integer, int Limit, bool Automatic = false);

    /// <summary>The form row by row, in reading order.</summary>
    private static readonly Field[][] FormRows =
    [
        [new(WhichInput.price, "string_eventconfig_input_price", true, 9), new(WhichInput.prizePool, "string_eventconfig_input_prize_pool", true, 10, Automatic: true)],
        [new(WhichInput.startDay, "string_eventconfig_input_start_day", true, 2), new(WhichInput.startMonth, "string_eventconfig_input_start_month", true, 2),
            new(WhichInput.startYear, "string_eventconfig_input_start_year", true, 4)],
        [new(WhichInput.endDay, "string_eventconfig_input_end_day", true, 2), new(WhichInput.endMonth, "string_eventconfig_input_end_month", true, 2),
            new(WhichInput.endYear, "string_eventconfig_input_end_year", true, 4)],
        [new(WhichInput.shiftStart, "string_eventconfig_input_shift_start", true, 6), new(WhichInput.shiftEnd, "string_eventconfig_input_shift_end", true, 6)],
        [new(WhichInput.schedule, "string_eventconfig_input_schedule", false, 100)],
        [new(WhichInput.writeAheadCount, "string_eventconfig_input_write_ahead", true, 3, Automatic: true),
            new(WhichInput.name, "string_eventconfig_input_name", false, 100, Automatic: true)],
        [new(WhichInput.notifyUrl, "string_eventconfig_input_notify_url", false, 500)],
        [new(WhichInput.numberPoolSize, "string_eventconfig_input_number_pool", true, 3), new(WhichInput.userPickPoolSize, "string_eventconfig_input_pick_pool", true, 3)],
        [new(WhichInput.winShare, "string_eventconfig_input_win_share", false, 200)],
    ];

    /// <summary>Shows the scene on <paramref name="host"/> in place of the game.</summary>
    public static void Start(GameHost host)
    {
        host.MakeCurrent();
        // Registration has to come before the load, which finds the scene by this index.
        host.Scenes.Register(SceneIndex, Build);
        host.Scenes.LoadSceneNow(SceneIndex);
    }

    public static void Build(GameHost host)
    {
        var root = host.SceneRoot;
        // The managers and popup layers come before the screen, whose manager waits for the texts
        // to load and sends its messages and questions through PopupFactory. A missing
        // LocalizationManager would count as ready, so the wait would end at once.
        Manager<CsvLoadingManager>(root);
        Manager<LocalizationManager>(root);
        Manager<AnimationCurveHolder>(root);
        PopupFactory.Create(root);
        PopupFactoryOnTop.Create(root);
        CurrencySprites.Register(host);
        BuildScreen(root.AddChild(new CanvasView(ScreenName + "Canvas")));
    }

    private static void Manager<T>(Node root) where T : Component, new() => root.AddChild(new Node(typeof(T).Name)).AddComponent<T>();

    /// <summary>The screen over the whole of <paramref name="canvas"/>; it starts listing once it runs.</summary>
    public static EventConfigManager BuildScreen(RectView canvas)
    {
        var screen = canvas.AddChild(new RectView(ScreenName));
        screen.Stretch();
        Widgets.Background(screen);
        // Created early so the helpers below can store their views in it, but not yet part of the
        // screen.
        var manager = new EventConfigManager();

        Widgets.LocalizedLabel(screen, "Title", "string_eventconfig_title", Theme.TitleSize, Theme.Gold, HorizontalAlignment.Left, bold: true)
            .Place(Theme.Margin, 36, CardWidth, 96);
        var app = Widgets.Label(screen, "Application", (GameHost.Current?.App ?? Zelq.Engine.Platform.AppInfo.Default).Identifier,
            Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Left);
        // Shows the identifier literally, even if it contains characters that look like markup.
        app.RichTextEnabled = false;
        app.Place(Theme.Margin, 132, CardWidth, 50);

        List(screen, manager);
        Editor(screen, manager);
        Actions(screen, manager);
        // Built after the other views, so it lies over them.
        manager.inputLock = InputLock(screen);

        // Comes last because the manager's Start goes through inputFields and typeButtons once; an
        // input or button added afterwards would get no handler.
        screen.AddComponent(manager);
        return manager;
    }

    private static void List(RectView screen, EventConfigManager manager)
    {
        var card = Widgets.Card(screen, "List");
        // Ends at 200 + 560 = 760, which leaves 30 before the editor card at 790.
        card.Place(Theme.Margin, 200, CardWidth, 560);
        var scroll = card.AddChild(new ScrollView("Scroll"));
        scroll.Place(24, 24, FormWidth, 512);
        var rows = new VerticalLayout("Rows") { FitContent = true, StretchChildren = true, Spacing = 16, Padding = new Padding(0, 0, 0, 16) };
        scroll.Content = rows;
        manager.rowsHolder = rows;
        // Passed as a method, not as a finished row: the manager calls it once for each
        // configuration it lists.
        manager.rowTemplate = Row;
        var notice = Widgets.Label(card, "Notice", "", Theme.SmallSize, Theme.TextMuted);
        // The notice can carry error text from a request, which is shown as it is and not read as
        // markup.
        notice.RichTextEnabled = false;
        notice.WordWrap = true;
        notice.Place(60, 60, CardWidth - 120, 440);
        // Hidden until the manager has something to say; ShowNotice switches it on for a text and
        // off for null.
        notice.SetActive(false);
        manager.listNotice = notice;
    }

    /// <summary>One row of the list: the type and price, the schedule, the date range and the registration window.</summary>
    private static UiEventConfig Row()
    {
        var row = new ImageView("Config") { Color = Theme.CardRaised, CornerRadius = 30 };
        // The lowest label ends at 234 + 50 = 284, so a height of 300 leaves 16 below it. Labels
        // start at 32 and are 64 narrower than the row, for equal margins left and right.
        row.SizeDelta = new Vector2(FormWidth, 300);
        var title = Widgets.Label(row, "TypeAndPrice", "", Theme.BodySize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        title.Place(32, 14, FormWidth - 64, 64);
        var schedule = Widgets.Label(row, "Schedule", "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
        schedule.Place(32, 80, FormWidth - 64, 50);
        var running = Widgets.Label(row, "Running", "", Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Left);
        // Twice as tall as the schedule and registration labels, and the next label starts just
        // below it at 234; a change of height here must move that one too.
        running.Place(32, 132, FormWidth - 64, 100);
        var registration = Widgets.Label(row, "Registration", "", Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Left);
        registration.Place(32, 234, FormWidth - 64, 50);
        // The title is left out and keeps the label's own rich text setting.
        foreach (var plain in new[] { schedule, running, registration }) plain.RichTextEnabled = false;
        // The labels are still empty here; the manager fills them through SetData after it has
        // added the row to the list.
        return row.AddComponent(new UiEventConfig { typeAndPrice = title, schedule = schedule, running = running, registration = registration });
    }

    private static void Editor(RectView screen, EventConfigManager manager)
    {
        var card = Widgets.Card(screen, "Editor");
        card.Place(Theme.Margin, 790, CardWidth, 920);

        // The order must follow the manager's Daily = 0 and Weekly = 1, because a button's
        // position becomes the type it selects.
        string[] typeNames = ["Daily", "Weekly"];
        string[] typeLabels = ["string_daily", "string_weekly"];
        var buttons = new ButtonView[typeNames.Length];
        // Two buttons with one gap between them fill the form's width exactly.
        float buttonWidth = (FormWidth - CellGap) / 2;
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = Widgets.SecondaryButton(card, typeNames[i], UiText.Get(typeLabels[i]));
            Widgets.ButtonLabel(button).Localize(typeLabels[i]);
            button.Place(24 + i * (buttonWidth + CellGap), 24, buttonWidth, 120);
            buttons[i] = button;
        }
        manager.typeButtons = buttons;

        var scroll = card.AddChild(new ScrollView("Form"));
        // Starts 24 below the type buttons, which end at 24 + 120 = 144, and ends at 168 + 728 =
        // 896, 24 above the card's lower edge.
        scroll.Place(24, 168, FormWidth, 728);
        var form = new RectView("Fields");
        // Nine rows give 9 * 186 + 24 = 1698, more than the 728 visible, so the form scrolls. The
        // height follows the table when rows are added.
        form.SizeDelta = new Vector2(FormWidth, FormRows.Length * RowHeight + 24);
        scroll.Content = form;
        for (int r = 0; r < FormRows.Length; r++)
        {
            var row = FormRows[r];
            // Shares the width left after the gaps: three cells have two gaps, so each gets
            // (FormWidth - 48) / 3, and a single cell gets the full width.
            float cellWidth = (FormWidth - (row.Length - 1) * CellGap) / row.Length;
            for (int c = 0; c < row.Length; c++)
                Input(form, manager, row[c], c * (cellWidth + CellGap), r * RowHeight, cellWidth);
        }
    }

    /// <summary>A name over an input; a tap on the name also gives the input the keyboard.</summary>
    private static void Input(RectView form, EventConfigManager manager, Field field, float x, float y, float width)
    {
        // A button without a visible background or press effect, so it looks like a plain label
        // but can still be tapped.
        var name = form.AddChild(new ButtonView(field.Which + "Name") { Color = Color.Transparent, PressScale = 1f });
        name.Place(x, y, width, 54);
        Widgets.LocalizedLabel(name, "Label", field.NameKey, Theme.TinySize, Theme.TextSoft, HorizontalAlignment.Left);
        name.Clicked += () => manager.OnInputClick((int)field.Which);

        var input = form.AddChild(new InputFieldView(field.Which.ToString(), padding: 28)
        {
            Color = Theme.CardRaised,
            CornerRadius = 26,
            OutlineColor = Theme.CardOutline,
            OutlineThickness = 3,
            CaretColor = Theme.Gold,
            ContentType = field.Integer ? InputContentType.IntegerNumber : InputContentType.Standard,
            CharacterLimit = field.Limit,
        });
        // The offset of 58 is the name's height of 54 plus a gap of 4.
        input.Place(x, y + 58, width, 104);
        input.TextComponent.FontSize = Theme.SmallSize;
        input.TextComponent.Color = Theme.Text;
        input.Placeholder.FontSize = Theme.SmallSize;
        input.Placeholder.Color = Theme.TextMuted;
        // Marks inputs that may stay blank because EventConfigForm then picks a value. For
        // example, a blank write-ahead count becomes 3 with a start shift of 1999 and 2 with one
        // of 2000.
        if (field.Automatic) Widgets.Localize(input.Placeholder, "string_eventconfig_automatic");
        // The manager reads and fills only inputs registered here. The name key lets it say which
        // input has a problem; without it the enum name would be shown.
        manager.inputFields[field.Which] = input;
        manager.inputNameKeys[field.Which] = field.NameKey;
    }

    private static void Actions(RectView screen, EventConfigManager manager)
    {
        (string Name, string Key, bool Primary, Action Run)[] actions =
        [
            ("Create", "string_eventconfig_create", true, manager.Create),
            ("Delete", "string_eventconfig_delete", false, manager.Delete),
            ("Force", "string_eventconfig_force", false, manager.Force),
        ];
        // The 2 counts the gaps between three buttons, so it has to change along with the number
        // of actions.
        float width = (CardWidth - 2 * CellGap) / actions.Length;
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, key, primary, run) = actions[i];
            var button = primary ? Widgets.PrimaryButton(screen, name, UiText.Get(key)) : Widgets.SecondaryButton(screen, name, UiText.Get(key));
            Widgets.ButtonLabel(button).Localize(key);
            // The editor card ends at 790 + 920 = 1710, so the buttons sit 38 below it.
            button.Place(Theme.Margin + i * (width + CellGap), 1748, width, 136);
            // The buttons are not disabled during a request; the manager's methods return early by
            // themselves while one runs.
            button.Clicked += run;
        }
    }

    /// <summary>Covers the screen while a request runs: dimmed, with a turning wait sign.</summary>
    private static RectView InputLock(RectView screen)
    {
        var blocker = screen.AddChild(new InputBlocker("InputLock") { Color = Theme.Overlay.WithAlpha(0.55f) });
        var spinner = Widgets.Icon(blocker, "Spinner", Icons.Spinner);
        // The spinner and the label below share the centre as anchor and are moved apart by -60
        // and 90, so they do not overlap.
        spinner.Anchor(new Vector2(0.5f, 0.5f), new Vector2(160, 160), new Vector2(0, -60));
        spinner.AddComponent<Spin>();
        Widgets.LocalizedLabel(blocker, "Label", "string_eventconfig_working", Theme.BodySize, Theme.Text)
            .Anchor(new Vector2(0.5f, 0.5f), new Vector2(900, 80), new Vector2(0, 90));
        // Has to start hidden: the manager takes an active lock as a sign of running work and
        // would refuse its actions.
        blocker.SetActive(false);
        return blocker;
    }
}
