/*
 * Turns one page of the player's results into cards, totals and paging buttons. Load starts at
 * page 0, and the two paging buttons call Go, which stores the page number and has Read fetch it.
 * When the answer arrives it is kept in results and Show redraws the screen from results and page
 * together. The views are assigned by PlayerResultsScreenBuilder, and Show skips any that are
 * null.
 */
using System.Globalization;
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// "My results": the player's own tickets in past draws, newest first, a page at a time, with the
/// numbers that hit marked, the tier and the win, and the totals over all tickets. Read from the
/// server, so it survives a reinstall.
/// </summary>
public sealed class PlayerResultsScreen : ToolScreen
{
    public const int PageSize = 20;
    public static readonly Color Missed = Color.Hex("#5A6296");

    public TextView? ticketsBought;
    public TextView? coinsSpent;
    public TextView? moneyWon;
    public RectView? rows;
    public ScrollView? list;
    public ButtonView? newerButton;
    public ButtonView? olderButton;
    public TextView? pageText;
    public TextView? emptyText;

    public int page;
    public PlayerResults? results;

    protected override void Wire()
    {
        if (newerButton != null) newerButton.Clicked += () => Go(page - 1);
        if (olderButton != null) olderButton.Clicked += () => Go(page + 1);
    }

    protected override void Load() => Go(0);

    public void Go(int to)
    {
        // Pages count from zero and a negative one is ignored. The upper end is kept by Show,
        // which hides the older button on the last page.
        if (to < 0) return;
        page = to;
        Read(tools => tools.GetResultsAsync(page, PageSize), read =>
        {
            results = read;
            Show();
        });
    }

    /// <summary>
    /// Rounds up, so a part-filled page counts: 40 tickets give 59 / 20 = 2 pages, 41 give 60 / 20
    /// = 3. No tickets give 0, which is raised to 1.
    /// </summary>
    private int Pages => results == null ? 1 : Math.Max(1, (int)((results.total + PageSize - 1) / PageSize));

    /// <summary>
    /// Works before any results are there too: the totals become dashes, the list is emptied and
    /// both paging buttons are hidden.
    /// </summary>
    public void Show()
    {
        var book = LotteryManager.instance;
        // Without a lottery manager the bare voucher count is shown instead of a money text.
        string Money(long vouchers) => book != null ? LotteryMoney.Vouchers(book, vouchers) : vouchers.ToString(CultureInfo.InvariantCulture);
        var totals = results?.totals;
        if (ticketsBought != null) ticketsBought.Text = totals == null ? "–" : totals.ticketsBought.ToString("N0", UiText.Culture);
        if (coinsSpent != null) coinsSpent.Text = totals == null ? "–" : totals.coinsSpent.ToString("N0", UiText.Culture);
        if (moneyWon != null) moneyWon.Text = totals == null ? "–" : Money(totals.moneyWon);
        if (rows != null)
        {
            // Loops over a copy, so destroying a row cannot disturb the enumeration of the
            // children.
            foreach (var child in rows.Children.ToArray()) child.Destroy();
            foreach (var item in results?.items ?? []) rows.AddChild(Row(item, Money));
        }
        if (list != null) list.VerticalNormalizedPosition = 1;
        // Needs a loaded page with no items; while results is null the text stays hidden, since
        // nothing is known yet.
        emptyText?.SetActive(results is { items.Count: 0 });
        newerButton?.SetActive(results != null && page > 0);
        // With 41 tickets there are 3 pages, so page 2 is the last: 2 + 1 < 3 fails and the button
        // goes.
        olderButton?.SetActive(results != null && page + 1 < Pages);
        if (pageText != null) pageText.Text = results == null || Pages < 2 ? "" : UiText.Format("string_results_page", page + 1, Pages);
    }

    private static RectView Row(PlayerResults.Item item, Func<long, string> money)
    {
        // A type counts as weekly when it contains that word in any letter case; all others are
        // labelled daily.
        bool weekly = item.type.Contains("weekly", StringComparison.OrdinalIgnoreCase);
        var card = new ImageView("Result")
        {
            Color = Theme.CardRaised,
            GradientColor = Theme.Card,
            CornerRadius = 30,
            OutlineColor = (item.win > 0 ? Theme.Money : weekly ? LotteryViews.WeeklyAccent : Theme.Gold).WithAlpha(0.5f),
            OutlineThickness = 3,
        };
        card.SizeDelta = new Vector2(960, 210);
        var local = UiText.ToLocal(item.eventStartTime);
        var when = UiText.Get(weekly ? "string_weekly" : "string_daily") + " · " + UiText.ShortDate(local) + " " + UiText.ShortTime(local);
        Widgets.Label(card, "Date", when, Theme.TinySize, Theme.TextSoft, HorizontalAlignment.Left, bold: true).Place(30, 14, 560, 50);
        // Tiers 3 to 6 have their own names; any other value falls back to the number of hits.
        var tier = item.tier switch
        {
            6 => UiText.Get("string_prize_tier_6"),
            5 => UiText.Get("string_prize_tier_5"),
            4 => UiText.Get("string_prize_tier_4"),
            3 => UiText.Get("string_prize_tier_3"),
            _ => UiText.Format("string_results_hits", item.hits),
        };
        Widgets.Label(card, "Tier", tier, Theme.TinySize, item.tier >= 3 ? Theme.GoldLight : Theme.TextMuted, HorizontalAlignment.Right, bold: true).Place(590, 14, 340, 50);
        var drawn = new HashSet<int>(item.winningNumbers);
        // Draws six balls at most. A step of 112 leaves 12 between balls 100 wide, and the sixth
        // ends at 30 + 5 * 112 + 100 = 690, clear of the win text at 720.
        for (int i = 0; i < item.numbers.Length && i < 6; i++)
        {
            int n = item.numbers[i];
            var ball = LotteryLook.Ball(card, "Number" + (i + 1), 100);
            ball.Place(30 + i * 112, 80, 100, 100);
            ball.NumberText.Text = n.ToString(CultureInfo.InvariantCulture);
            // Numbers that were drawn keep their colour; the others are greyed.
            if (!drawn.Contains(n)) ball.OverrideColor = Missed;
        }
        var win = Widgets.Label(card, "Win", item.win > 0 ? "+" + money(item.win) : UiText.Get("string_results_no_win"),
            item.win > 0 ? Theme.BodySize : Theme.SmallSize, item.win > 0 ? Theme.Money : Theme.TextMuted, HorizontalAlignment.Right, bold: true);
        win.Place(720, 80, 210, 100);
        return card;
    }
}
