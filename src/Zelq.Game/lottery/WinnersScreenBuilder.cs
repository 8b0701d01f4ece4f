/*
 * Lays out the winners window from top to bottom: tabs, two result panels in a clipped area, and a
 * card with the past draws and a number search. Build creates the panels first, gives them to the
 * WinnerDetailsScreen with the positions it slides them between, and attaches the past draws last.
 * The panels are filled later by that screen, so what is built here holds titles, placeholders and
 * empty labels. Positions are fixed numbers that depend on one another, so a changed height or
 * width has to be carried through the rows after it.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// Builds the winners screen: daily and weekly tabs over the two result panels, and the list of
/// past draws for a chosen month.
/// </summary>
public static class WinnersScreenBuilder
{
    private const float PanelWidth = 984f;
    /// <summary>
    /// Has to hold the whole column of a panel, whose last item, the verify button, ends at 790 +
    /// 76 = 866.
    /// </summary>
    private const float PanelHeight = 884f;
    /// <summary>
    /// Leaves 20 below the tabs, which end at 20 + 110 = 130.
    /// </summary>
    private const float PanelTop = 150f;

    public static WinnerDetailsScreen Build(RectView window)
    {
        var tabs = window.AddChild(new RectView("Tabs"));
        tabs.Place(48, 20, 984, 110);
        var daily = Tab(tabs, "DailyTab", "string_daily", 0);
        // A tab is 370 wide, so the second starts 8 after the first and ends at 748. The two
        // square buttons fill 764 to 984, the full width of the row.
        var weekly = Tab(tabs, "WeeklyTab", "string_weekly", 378);
        // The player's tools sit beside the tabs: number statistics and the player's own results.
        Widgets.IconButton(tabs, "StatisticsButton", BarsIcon.Paint, 110, Theme.ButtonSecondary).Place(764, 0, 110, 110);
        Widgets.IconButton(tabs, "MyResultsButton", Icons.Ticket, 110, Theme.ButtonSecondary).Place(874, 0, 110, 110);

        // Clipping keeps the panel that is out of focus invisible while it waits beside the window
        // and while it slides.
        var panels = window.AddChild(new RectView("Panels") { ClipChildren = true });
        panels.Place(0, PanelTop, window.Width, PanelHeight);
        var inFocus = new Vector2(48, 0);
        var dailyPanel = Panel(panels, "DailyPanel", LotteryType.Daily, inFocus, out var titleDay);
        // Starts at the same place as weeklyOutOfFocus below. In a window 1080 wide that is 1128,
        // beyond the right edge, while the daily panel leaves to -1080 + 48 = -1032.
        var weeklyPanel = Panel(panels, "WeeklyPanel", LotteryType.Weekly, new Vector2(window.Width + 48, 0), out var titleWeek);
        // Matches the screen's initial daily selection; the title is faded in when the weekly tab
        // is chosen.
        titleWeek.Alpha = 0;

        // The buttons belong in the initializer because the screen hooks their clicks in Awake,
        // which may run as the component is added.
        var screen = window.AddComponent(new WinnerDetailsScreen
        {
            dailyPanel = dailyPanel,
            weeklyPanel = weeklyPanel,
            inFocus = inFocus,
            dailyOutOfFocus = new Vector2(-window.Width + 48, 0),
            weeklyOutOfFocus = new Vector2(window.Width + 48, 0),
            dailyButton = daily,
            weeklyButton = weekly,
            titleDay = titleDay,
            titleWeek = titleWeek,
        });
        // The card starts 30 below the panels, at 150 + 884 + 30 = 1064. The screen passes its
        // selected type to this list whenever a tab is chosen.
        screen.pastDraws = PastDraws(window, PanelTop + PanelHeight + 30);
        return screen;
    }

    private static ButtonView Tab(RectView tabs, string name, string key, float x)
    {
        var button = Widgets.SecondaryButton(tabs, name, UiText.Get(key));
        Widgets.ButtonLabel(button).Localize(key);
        button.Place(x, 0, 370, 110);
        return button;
    }

    /// <summary>
    /// Builds a full result card and returns its WinnerPanel; the title is handed out separately
    /// because the screen fades it during a switch.
    /// </summary>
    private static WinnerPanel Panel(RectView parent, string name, LotteryType type, Vector2 position, out TextView title)
    {
        bool weekly = type == LotteryType.Weekly;
        var accent = weekly ? LotteryViews.WeeklyAccent : Theme.Gold;
        var card = Widgets.Card(parent, name);
        card.Place(position.X, position.Y, PanelWidth, PanelHeight);
        card.OutlineColor = accent.WithAlpha(0.6f);
        title = Widgets.LocalizedLabel(card, "Title", weekly ? "string_weekly_winners" : "string_daily_winners", Theme.TitleSize, accent, bold: true);
        title.Place(40, 30, PanelWidth - 80, 90);

        var panel = card.AddComponent(new WinnerPanel());
        // Until a draw of the type is over the panel says so; the first result replaces the text.
        panel.extractionDate = Widgets.Label(card, "Date", UiText.Get("string_no_draw_yet"), Theme.SmallSize, Theme.TextSoft);
        panel.extractionDate.Place(40, 120, PanelWidth - 80, 50);
        var numbers = card.AddChild(new RectView("Numbers"));
        // The node just carries the Ticket component; the balls are children of the card and take
        // their positions from it.
        numbers.Place(0, 0, 0, 0);
        var ticket = numbers.AddComponent(new Ticket());
        // Six balls of 120 and five gaps of 26 take 850, so the row starts at (984 - 850) / 2 = 67
        // and ends at a height of 310, above the jackpot at 330.
        ticket.ticketNumbersTxt = LotteryViews.BallRow(card, "Drawn", (PanelWidth - (6 * 120 + 5 * 26)) / 2, 190, 120, 26);
        panel.extractedTicket = ticket;
        panel.jackpot = Widgets.Label(card, "Jackpot", "", Theme.HeadingSize, Theme.GoldLight, bold: true);
        panel.jackpot.Place(40, 330, PanelWidth - 80, 80);

        var header = card.AddChild(new RectView("TierHeader"));
        // The header columns start at 60, 360 and 620 on the card, and the cells in the rows at
        // 68, 368 and 628. Moving a column means changing both this block and TierRow.
        header.Place(60, 420, PanelWidth - 120, 60);
        Widgets.LocalizedLabel(header, "Hits", "string_tier_hits", Theme.TinySize, Theme.TextMuted, HorizontalAlignment.Left, bold: true).Place(0, 0, 300, 60);
        Widgets.LocalizedLabel(header, "Winners", "string_tier_winners", Theme.TinySize, Theme.TextMuted, bold: true).Place(300, 0, 260, 60);
        Widgets.LocalizedLabel(header, "Prize", "string_tier_prize", Theme.TinySize, Theme.TextMuted, HorizontalAlignment.Right, bold: true).Place(560, 0, 304, 60);
        (panel.tier1_wonTickets, panel.tier1_wonAmount) = TierRow(card, 6, "string_prize_tier_6", 480);
        (panel.tier2_wonTickets, panel.tier2_wonAmount) = TierRow(card, 5, "string_prize_tier_5", 555);
        (panel.tier3_wonTickets, panel.tier3_wonAmount) = TierRow(card, 4, "string_prize_tier_4", 630);
        (panel.tier4_wonTickets, panel.tier4_wonAmount) = TierRow(card, 3, "string_prize_tier_3", 705);
        // The event is passed as a function because prevEvent is still null while the panel is
        // built and changes with a refresh.
        Fairness.VerifyDrawButton.Add(card, () => panel.prevEvent).Place((PanelWidth - 520) / 2, 790, 520, 76);
        return panel;
    }

    /// <summary>
    /// Adds one prize row and returns the two labels that the panel fills. Rows are 66 high and the
    /// callers place them 75 apart, which leaves a gap of 9.
    /// </summary>
    private static (TextView Tickets, TextView Amount) TierRow(RectView card, int hits, string key, float top)
    {
        var row = card.AddChild(new ImageView("Tier" + hits) { Color = Theme.CardRaised.WithAlpha(0.7f), CornerRadius = 24 });
        row.Place(48, top, PanelWidth - 96, 66);
        Widgets.LocalizedLabel(row, "Hits", key, Theme.SmallSize, Theme.Text, HorizontalAlignment.Left, bold: true)
            .Place(20, 0, 300, 66);
        var tickets = Widgets.Label(row, "Winners", "", Theme.SmallSize, Theme.TextSoft);
        tickets.Place(320, 0, 260, 66);
        var amount = Widgets.Label(row, "Prize", "", Theme.SmallSize, Theme.Gold, HorizontalAlignment.Right, bold: true);
        amount.Place(580, 0, 288, 66);
        return (tickets, amount);
    }

    private static LoadLastWinningTickets PastDraws(RectView window, float top)
    {
        var card = Widgets.Card(window, "PastDraws");
        // Takes what is left of the window down to a margin of 20. With a window height of 1800
        // and a top of 1064 the card is 716 high.
        card.Place(48, top, 984, window.Height - top - 20);
        Widgets.LocalizedLabel(card, "Title", "string_past_draws", Theme.BodySize, Theme.TextSoft, HorizontalAlignment.Left, bold: true)
            .Place(40, 24, 500, 80);
        var month = Widgets.SecondaryButton(card, "Month", "");
        // Right-aligned by hand: 984 - 40 - 360 = 584 leaves the same margin of 40 as the title
        // has on the left.
        month.Place(984 - 40 - 360, 24, 360, 84);
        var monthText = Widgets.ButtonLabel(month);
        var (list, rows) = LotteryViews.List(card, "List", spacing: 16);
        // Starts below the search row, which ends at 224, and stops 10 above the card's bottom.
        // The card must be placed first, since its height is read here.
        list.Place(0, 236, 984, card.Height - 246);
        var empty = Widgets.LocalizedLabel(card, "Empty", "string_no_past_draws", Theme.SmallSize, Theme.TextMuted);
        empty.Place(60, 270, 864, 120);
        // Hidden at first, so the notice does not show before the list has been looked up.
        empty.SetActive(false);
        // Both ticket templates are supplied because the list shows daily or weekly draws,
        // depending on the selected tab.
        var pastDraws = card.AddComponent(new LoadLastWinningTickets
        {
            emptyText = empty,
            monthButton = month,
            monthtext = monthText,
            winningTicketsContainer = rows,
            winningTicketTemplate = () => LotteryViews.SmallTicket(weekly: false),
            winningTicketTemplate_week = () => LotteryViews.SmallTicket(weekly: true),
        });
        // Comes after the list component because the search keeps a reference to it.
        NumberSearch(card, pastDraws);
        return pastDraws;
    }

    /// <summary>The search row under the past draws' title: a number, Find, the answer, and More.</summary>
    private static void NumberSearch(RectView card, LoadLastWinningTickets pastDraws)
    {
        var row = card.AddChild(new RectView("Search"));
        row.Place(40, 124, 904, 100);
        // Limited to an integer of two characters, so the text can still be empty or outside the
        // range of a draw; the limit alone does not make it a valid number.
        var field = row.AddChild(new InputFieldView("Number", padding: 28)
        {
            Color = Theme.CardRaised,
            CornerRadius = 30,
            OutlineColor = Theme.Gold.WithAlpha(0.6f),
            OutlineThickness = 3,
            CaretColor = Theme.Gold,
            CharacterLimit = 2,
            ContentType = InputContentType.IntegerNumber,
        });
        field.Place(0, 6, 170, 88);
        field.TextComponent.FontSize = Theme.BodySize;
        field.TextComponent.Color = Theme.Text;
        field.Placeholder.FontSize = Theme.SmallSize;
        field.Placeholder.Color = Theme.TextMuted;
        field.Placeholder.Text = UiText.Get("string_search_placeholder");
        var find = Widgets.PrimaryButton(row, "Find", UiText.Get("string_search_find"));
        Widgets.ButtonLabel(find).Localize("string_search_find");
        find.Place(186, 6, 190, 88);
        var answer = Widgets.Label(row, "Answer", "", 24, Theme.TextSoft, HorizontalAlignment.Left);
        // The row is divided without overlap: field to 170, Find from 186 to 376, answer from 392
        // to 752, More from 764 to 904.
        answer.Place(392, 0, 360, 100);
        var more = Widgets.SecondaryButton(row, "More", UiText.Get("string_search_more"));
        Widgets.ButtonLabel(more).Localize("string_search_more");
        more.Place(764, 6, 140, 88);
        // Starts hidden, as there is no answer to continue from before the first search.
        more.SetActive(false);
        // Added last, when the views exist, so that the component has its references from the
        // moment it is added.
        row.AddComponent(new DrawNumberSearch { numberField = field, findButton = find, moreButton = more, answer = answer, pastDraws = pastDraws });
    }
}
