/*
 * Lays out the results page once and stores its views in the fields of PlayerResultsScreen, which
 * fills them later. From top to bottom come the totals card, the scrolling list and the paging
 * row. The empty text, the paging buttons and the status line start hidden, because what they show
 * depends on data that is not loaded yet.
 */
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>Builds the "My results" page over the main scene.</summary>
public static class PlayerResultsScreenBuilder
{
    public const string Name = "PlayerResults";

    public static PlayerResultsScreen Build(RectView canvas)
    {
        var screen = ToolScreen.Frame<PlayerResultsScreen>(canvas, Name, "string_results_title");
        var page = screen.popupRoot!;
        var totals = Widgets.Card(page, "Totals");
        totals.Place(48, 180, 984, 220);
        // The three columns start 328 apart, which divides the card's width of 984 evenly.
        screen.ticketsBought = Total(totals, "TicketsBought", "string_results_tickets", 0, Theme.Text);
        screen.coinsSpent = Total(totals, "CoinsSpent", "string_results_coins", 328, Theme.GoldLight);
        screen.moneyWon = Total(totals, "MoneyWon", "string_results_won", 656, Theme.Money);

        var (list, rows) = LotteryViews.List(page, "List", spacing: 18);
        // Ends at 420 + 1330 = 1750, 20 above the paging row.
        list.Place(48, 420, 984, 1330);
        screen.list = list;
        screen.rows = rows;
        screen.emptyText = Widgets.LocalizedLabel(page, "Empty", "string_results_empty", Theme.BodySize, Theme.TextSoft);
        screen.emptyText.Place(100, 700, 880, 300);
        screen.emptyText.SetActive(false);

        screen.newerButton = Widgets.SecondaryButton(page, "Newer", UiText.Get("string_results_newer"));
        Widgets.ButtonLabel(screen.newerButton).Localize("string_results_newer");
        screen.newerButton.Place(48, 1770, 330, 110);
        screen.olderButton = Widgets.SecondaryButton(page, "Older", UiText.Get("string_results_older"));
        Widgets.ButtonLabel(screen.olderButton).Localize("string_results_older");
        screen.olderButton.Place(702, 1770, 330, 110);
        screen.pageText = Widgets.Label(page, "Page", "", Theme.TinySize, Theme.TextSoft);
        // Fits between the buttons with 12 to spare on each side: newer ends at 378, older starts
        // at 702.
        screen.pageText.Place(390, 1770, 300, 110);
        screen.newerButton.SetActive(false);
        screen.olderButton.SetActive(false);

        screen.status = Widgets.Label(page, "Status", "", Theme.BodySize, Theme.TextSoft, bold: true);
        // Takes the same rectangle as the empty text, so the two would overlap if both were shown.
        screen.status.Place(100, 700, 880, 300);
        screen.status.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Adds a caption with its value below and returns only the value, as the caption needs no
    /// later update. The value starts as the dash that Show also writes when there are no totals.
    /// </summary>
    private static TextView Total(RectView card, string name, string key, float x, Color colour)
    {
        Widgets.LocalizedLabel(card, name + "Label", key, Theme.TinySize, Theme.TextMuted, bold: true).Place(x + 10, 30, 308, 60);
        var value = Widgets.Label(card, name, "–", Theme.HeadingSize, colour, bold: true);
        value.Place(x + 10, 96, 308, 90);
        return value;
    }
}
