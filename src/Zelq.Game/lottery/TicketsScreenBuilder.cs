/*
 * Lays out the tickets strip in a window and wires the two components that run it. Build makes the
 * header and a clipped viewport, puts today's sheet in it at once, and hands the manager factories
 * for the past sheets, the last winners sheet and the tickets. The sheet methods start from the
 * generic Sheet, which makes the frame and the common labels, and then add their own rows at fixed
 * heights on a 984 by 1380 card. The manager goes on the controllers node, while the navigation
 * goes on the viewport; they refer to each other, so the second link is set after both exist.
 */
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// Builds the tickets screen: the count of the open draw's tickets, the arrows, and the strip of
/// sheets. The tickets manager sits on <paramref name="controllers"/>, which stays active, so a
/// purchase made from another screen is carried out too.
/// </summary>
public static class TicketsScreenBuilder
{
    /// <summary>
    /// Shared by the card and its rows: full-width rows use SheetWidth - 80, which leaves a margin
    /// of 40 on both sides.
    /// </summary>
    private const float SheetWidth = 984f;
    /// <summary>
    /// Height of the header and also the top inset of the viewport, so the two meet without
    /// overlap.
    /// </summary>
    private const float StripTop = 150f;

    public static TicketsManager Build(RectView window, Node controllers)
    {
        var header = window.AddChild(new RectView("Header"));
        header.Place(0, 0, window.Width, StripTop);
        var count = Widgets.Label(header, "Count", " ", Theme.BodySize, Theme.TextSoft, bold: true);
        count.Place(290, 30, 500, 90);

        // Clipping hides the sheets that lie beside the one in view; as a raycast target the
        // viewport takes pointer input between the views as well.
        var viewport = window.AddChild(new RectView("Strip") { RaycastTarget = true, ClipChildren = true });
        viewport.Stretch(0, StripTop, 0, 0);
        var sheets = viewport.AddChild(new RectView("Sheets"));
        sheets.Stretch();

        // The sheet is built without a parent, so it has to be attached here. The past sheets come
        // from the factories below equally detached, and the code that calls a factory must give
        // them a parent.
        var current = CurrentSheet();
        current.sheetView.SetParent(sheets);

        // The past sheets and tickets are passed as functions because their number depends on the
        // book: a call builds a fresh view tree. Today's sheet is a single ready instance.
        var manager = controllers.AddComponent(new TicketsManager
        {
            navigationContainer = sheets,
            currentDayTicketsSheet = current,
            previousDayTicketsTemplate = () => PastSheet(weekly: false),
            previousWeekTicketsTemplate = () => PastSheet(weekly: true),
            lastWinnersTemplate = LastWinnersSheet,
            ticketTemplate = () => LotteryViews.TicketView(),
            ticketWeekTemplate = () => LotteryViews.TicketView(weekly: true),
            yourTicketsLabels = [count],
        });

        var (left, leftText) = Arrow(header, "Left", Icons.ArrowLeft, 24);
        // The x keeps the right arrow 24 from the edge, mirroring the left one. In a window 1080
        // wide it is 1080 - 24 - 260 = 796, just past the count label, which spans 290 to 790.
        var (right, rightText) = Arrow(header, "Right", Icons.ArrowRight, window.Width - 24 - 260);
        var navigation = viewport.AddComponent(new TicketsNavigation
        {
            strip = sheets,
            leftBtn = left,
            rightBtn = right,
            leftBtnTxt = leftText,
            rightBtnTxt = rightText,
            sheets = manager,
        });
        // Closes the circle: the navigation needs the manager when it is made, so the manager gets
        // its navigation last. Until this line the manager has no link to it.
        manager.navigation = navigation;
        return manager;
    }

    private static (ButtonView Button, TextView Text) Arrow(RectView header, string name, IconPainter icon, float x)
    {
        var button = header.AddChild(new ButtonView(name)
        {
            Color = Theme.ButtonSecondaryLight,
            GradientColor = Theme.ButtonSecondary,
            CornerRadius = 40,
            PressScale = 0.95f,
        });
        button.Place(x, 30, 260, 90);
        // The name decides the mirrored layout, so an arrow called anything but "Left" is laid out
        // as a right one.
        bool isLeft = name == "Left";
        // The icon sits 14 from the outer edge: at 14 on the left arrow, and at 260 - 64 = 196 on
        // the right one, where its width of 50 ends at 246.
        Widgets.Icon(button, "Icon", icon).Place(isLeft ? 14 : 260 - 64, 22, 50, 46);
        // Weekday names run long ("Donnerstag"): one line, shrinking to fit.
        var text = Widgets.Label(button, "Text", "", Theme.TinySize, Theme.Text, bold: true);
        // The text takes the 184 units beside the icon: 62 to 246 on the left arrow, 14 to 198 on
        // the right one.
        text.Place(isLeft ? 62 : 14, 0, 184, 90);
        text.WordWrap = false;
        text.MinFontSize = 18;
        return (button, text);
    }

    /// <summary>
    /// Makes the frame shared by the sheets and returns the component, with the card handed out so
    /// the caller can add rows to it. The view has no parent yet; it is reached through the
    /// component.
    /// </summary>
    private static T Sheet<T>(string name, out ImageView card) where T : DailyTicketsSheet, new()
    {
        var view = new RectView(name);
        // The offset of 690 is half the height of 1380, so a sheet positioned by its centre has
        // its top edge on the top of the strip.
        view.Anchor(new Vector2(0.5f, 0), new Vector2(SheetWidth, 1380), new Vector2(0, 690));
        card = Widgets.Card(view, "Card");
        card.Stretch();
        var sheet = view.AddComponent(new T());
        sheet.dayOfWeekTxt = Widgets.Label(card, "Day", "", Theme.TitleSize, Theme.Gold, bold: true);
        sheet.dayOfWeekTxt.Place(40, 30, SheetWidth - 80, 90);
        sheet.dateTxt = Widgets.Label(card, "Date", "", Theme.SmallSize, Theme.TextSoft);
        sheet.dateTxt.Place(40, 120, SheetWidth - 80, 50);
        // Left without a place here because its height differs by sheet: today's sheet puts it at
        // 250, a past sheet at 320, and the last winners sheet hides it. A new kind of sheet has
        // to do one or the other.
        sheet.yourTicketsTxt = Widgets.Label(card, "Count", "", Theme.BodySize, Theme.Text, bold: true);
        return sheet;
    }

    /// <summary>
    /// Fills the rest of the card below top with the scrolling list, and sets the hint for an empty
    /// list over the same area.
    /// </summary>
    private static void TicketList(DailyTicketsSheet sheet, ImageView card, float top, string emptyKey)
    {
        var (list, rows) = LotteryViews.List(card, "List");
        // The list ends 20 above the card's bottom edge: a top of 320 gives a height of 1040, and
        // 390 gives 970.
        list.Place(0, top, SheetWidth, 1380 - top - 20);
        // The swipe component sits on the rows but needs the list that scrolls them, so it is
        // given that reference.
        rows.AddComponent(new SwipeTicketsSheet { list = list });
        sheet.ticketsHolder = rows;
        sheet.emptyHint = Widgets.LocalizedLabel(card, "EmptyHint", emptyKey, Theme.BodySize, Theme.TextMuted);
        sheet.emptyHint.Place(80, top + 80, SheetWidth - 160, 240);
        sheet.emptyHint.LineSpacing = 1.15f;
    }

    private static CurrentDayTicketsSheet CurrentSheet()
    {
        var sheet = Sheet<CurrentDayTicketsSheet>("CurrentSheet", out var card);
        var price = card.AddChild(new RectView("Price"));
        // The price row is 904 wide: the label ends at 560, the coin covers 580 to 628 and the
        // amount starts at 640. The right-aligned label and left-aligned amount thus stay close to
        // the coin whatever their length.
        price.Place(40, 180, SheetWidth - 80, 60);
        var label = Widgets.LocalizedLabel(price, "Label", "string_ticket_price", Theme.SmallSize, Theme.TextSoft, HorizontalAlignment.Right);
        label.Place(0, 0, 560, 60);
        Widgets.Icon(price, "Coin", Icons.Coin).Place(580, 6, 48, 48);
        sheet.ticketPrice = Widgets.Label(price, "Amount", "", Theme.BodySize, Theme.Gold, HorizontalAlignment.Left, bold: true);
        sheet.ticketPrice.Place(640, 0, 240, 60);
        sheet.yourTicketsTxt!.Place(40, 250, SheetWidth - 80, 60);
        TicketList(sheet, card, 320, "string_no_tickets_yet");
        return sheet;
    }

    /// <summary>
    /// Serves a past day and the past week with the same component type; only the node name and the
    /// accent colours differ.
    /// </summary>
    private static PreviousDayTicketsSheet PastSheet(bool weekly)
    {
        var sheet = Sheet<PreviousDayTicketsSheet>(weekly ? "WeeklySheet" : "DaySheet", out var card);
        if (weekly)
        {
            sheet.dayOfWeekTxt!.Color = LotteryViews.WeeklyAccent;
            card.OutlineColor = LotteryViews.WeeklyAccent.WithAlpha(0.7f);
        }
        // Centres six balls of 120 with five gaps of 24: 720 + 120 = 840, which leaves (984 - 840)
        // / 2 = 72 at the left. They end at 305, above the count at 320.
        sheet.extractedNumbers = LotteryViews.BallRow(card, "Drawn", (SheetWidth - (6 * 120 + 5 * 24)) / 2, 185, 120, 24);
        sheet.yourTicketsTxt!.Place(40, 320, SheetWidth - 80, 60);
        TicketList(sheet, card, 390, "string_tickets_none");
        return sheet;
    }

    private static DailyTicketsSheet LastWinnersSheet()
    {
        var sheet = Sheet<DailyTicketsSheet>("LastWinnersSheet", out var card);
        sheet.dayOfWeekTxt!.Localize("string_last_winners");
        sheet.dateTxt!.Localize("string_last_winners_hint");
        sheet.yourTicketsTxt!.SetActive(false);
        // The reporting flag is set in the initializer because OnEnable reads it, and a component
        // may be enabled as it is added. The panels can follow, since they are read after the wait
        // for the book. No tab buttons are given, so both summaries stay in view.
        var screen = sheet.view.AddComponent(new WinnerDetailsScreen { reportsOpening = false });
        screen.dailyPanel = WinnerSummary(card, "Daily", LotteryType.Daily, 200);
        screen.weeklyPanel = WinnerSummary(card, "Weekly", LotteryType.Weekly, 760);
        return sheet;
    }

    // The result of one type in short: its day, its numbers and its jackpot.
    private static WinnerPanel WinnerSummary(ImageView card, string name, LotteryType type, float top)
    {
        var box = card.AddChild(new ImageView(name)
        {
            Color = Theme.CardRaised,
            CornerRadius = 34,
            OutlineColor = (type == LotteryType.Weekly ? LotteryViews.WeeklyAccent : Theme.Gold).WithAlpha(0.5f),
            OutlineThickness = 2,
        });
        // With a height of 520 the daily box covers 200 to 720 and the weekly one 760 to 1280, so
        // both fit the card of 1380.
        box.Place(40, top, SheetWidth - 80, 520);
        // The tier labels are left null; the panel skips them and fills the date, the balls and
        // the jackpot.
        var panel = box.AddComponent(new WinnerPanel());
        Widgets.LocalizedLabel(box, "Title", type == LotteryType.Weekly ? "string_weekly_lottery" : "string_daily_lottery",
            Theme.HeadingSize, type == LotteryType.Weekly ? LotteryViews.WeeklyAccent : Theme.Gold, bold: true).Place(30, 30, SheetWidth - 140, 70);
        panel.extractionDate = Widgets.Label(box, "Date", UiText.Get("string_no_draw_yet"), Theme.SmallSize, Theme.TextSoft);
        // Room for the no-draw-yet notice on two lines.
        panel.extractionDate.Place(30, 102, SheetWidth - 140, 82);
        var numbers = box.AddChild(new RectView("Numbers"));
        // Carries the Ticket component and has no size of its own, because the balls are children
        // of the box.
        numbers.Place(0, 0, 0, 0);
        var ticket = numbers.AddComponent(new Ticket());
        // The box is 904 wide and the balls take 6 * 116 + 5 * 22 = 806, so the row starts at (904
        // - 806) / 2 = 49.
        ticket.ticketNumbersTxt = LotteryViews.BallRow(box, "Drawn", (SheetWidth - 80 - (6 * 116 + 5 * 22)) / 2, 190, 116, 22);
        panel.extractedTicket = ticket;
        panel.jackpot = Widgets.Label(box, "Jackpot", "", Theme.HeadingSize, Theme.GoldLight, bold: true);
        panel.jackpot.Place(30, 360, SheetWidth - 140, 90);
        return panel;
    }
}
