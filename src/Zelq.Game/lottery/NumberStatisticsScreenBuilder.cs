/*
 * Lays out the statistics page at fixed coordinates and hands its changing controls to the
 * NumberStatisticsScreen that ToolScreen.Frame creates. Below the lottery and window chips come
 * the chart card, the hot and cold card and the fairness card. Texts that depend on data are
 * created empty, and the screen's Show fills them; fixed titles get their localization key here.
 * No click handlers are attached here, as the screen does that in Wire.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>Builds the statistics page over the main scene.</summary>
public static class NumberStatisticsScreenBuilder
{
    public const string Name = "NumberStatistics";
    private const float Width = 984f;

    public static NumberStatisticsScreen Build(RectView canvas)
    {
        var screen = ToolScreen.Frame<NumberStatisticsScreen>(canvas, Name, "string_stats_title");
        var page = screen.popupRoot!;
        screen.dailyTab = Chip(page, "DailyTab", "string_daily", 48, 180, 482, 100);
        screen.weeklyTab = Chip(page, "WeeklyTab", "string_weekly", 550, 180, 482, 100);
        // The order must match NumberStatisticsScreen.Windows, since a chip's index picks the
        // window size. Three chips of 316 with gaps of 18 fill the width of 984.
        screen.windowChips =
        [
            Chip(page, "Last50", "string_stats_last_50", 48, 300, 316, 90),
            Chip(page, "Last200", "string_stats_last_200", 382, 300, 316, 90),
            Chip(page, "AllDraws", "string_stats_all", 716, 300, 316, 90),
        ];

        var chart = Widgets.Card(page, "Chart");
        chart.Place(48, 410, Width, 640);
        screen.countsMode = Chip(chart, "Counts", "string_stats_mode_counts", 40, 30, 440, 80);
        screen.sinceMode = Chip(chart, "Since", "string_stats_mode_since", 504, 30, 440, 80);
        screen.chartTop = Widgets.Label(chart, "Top", "", Theme.TinySize, Theme.TextMuted, HorizontalAlignment.Left);
        screen.chartTop.Place(40, 120, 200, 40);
        var plot = chart.AddChild(new RectView("Bars"));
        // The plot ends at 160 + 390 = 550, just above the axis numbers at 555.
        plot.Place(40, 160, Width - 80, NumberStatisticsScreen.ChartHeight + 10);
        var bars = new ImageView[PickupNumbersPopup.highestNr];
        // The step from one bar to the next. With 49 bars it is 904 / 49, about 18.4, of which 5
        // stays free as the gap.
        float pitch = (Width - 80) / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = plot.AddChild(new ImageView("Bar" + (i + 1)) { Color = Theme.TextSoft, CornerRadius = 4 });
            // Bottom-anchored, so a new height grows upward.
            bar.Anchor(new Vector2(0, 1), new Vector2(pitch - 5, 4), new Vector2(i * pitch + 2, 0), new Vector2(0, 1));
            bars[i] = bar;
        }
        screen.bars = bars;
        // Each label's box starts 20 left of its bar's step and is 40 wider, so it stays centred
        // on the bar while giving two digits more room than the step of about 18. The numbers are
        // written out here and don't follow highestNr.
        foreach (int n in new[] { 1, 10, 20, 30, 40, 49 })
        {
            var label = Widgets.Label(chart, "Axis" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 22, Theme.TextMuted);
            label.Place(40 + (n - 1) * pitch - 20, 555, pitch + 40, 32);
        }
        screen.chartCaption = Widgets.Label(chart, "Caption", "", Theme.TinySize, Theme.TextSoft);
        screen.chartCaption.Place(40, 590, Width - 80, 40);

        Widgets.LocalizedLabel(page, "NoInfluence", "string_stats_no_influence", Theme.TinySize, Theme.TextSoft).Place(60, 1060, Width - 24, 80);

        var numbers = Widgets.Card(page, "HotAndCold");
        numbers.Place(48, 1150, Width, 330);
        // A row reaches 136 below its top, so the first ends at 156 and the second, starting at
        // 172, ends at 308 inside the card's 330.
        Row(numbers, "Hottest", "string_stats_hottest", 20, Theme.Gold, screen.hottest, screen.hottestCounts);
        Row(numbers, "Coldest", "string_stats_coldest", 172, Color.Hex("#5B8CFF"), screen.coldest, screen.coldestCounts);

        var fair = Widgets.Card(page, "Fairness");
        fair.Place(48, 1500, Width, 250);
        Widgets.LocalizedLabel(fair, "Title", "string_stats_fairness", Theme.SmallSize, Theme.TextMuted, HorizontalAlignment.Left, bold: true).Place(40, 20, 900, 50);
        screen.fairness = Widgets.Label(fair, "Reading", "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
        screen.fairness.Place(40, 72, 904, 120);
        screen.basis = Widgets.Label(fair, "Basis", "", Theme.TinySize, Theme.TextMuted, HorizontalAlignment.Left);
        screen.basis.Place(40, 192, 904, 44);

        screen.status = Widgets.Label(page, "Status", "", Theme.BodySize, Theme.TextSoft, bold: true);
        screen.status.Place(48, 1770, Width, 100);
        screen.status.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes a button in the unchosen look; the screen's Mark recolours it whenever the page is
    /// shown.
    /// </summary>
    private static ButtonView Chip(RectView parent, string name, string key, float x, float y, float w, float h)
    {
        var button = Widgets.SecondaryButton(parent, name, UiText.Get(key));
        Widgets.ButtonLabel(button).Localize(key);
        button.Place(x, y, w, h);
        return button;
    }

    /// <summary>
    /// Adds six balls and their counts to the screen's own lists. Both lists grow in the same pass,
    /// so one index means the same ball in both, which the screen relies on when it fills them.
    /// </summary>
    private static void Row(RectView card, string name, string key, float top, Color colour, List<TextView> numbers, List<TextView> counts)
    {
        // Wide enough for the longer German titles ("Am häufigsten").
        Widgets.LocalizedLabel(card, name + "Title", key, Theme.SmallSize, colour, HorizontalAlignment.Left, bold: true).Place(30, top, 262, 100);
        for (int i = 0; i < 6; i++)
        {
            var ball = LotteryLook.Ball(card, name + (i + 1), 96);
            ball.Place(300 + i * 110, top + 4, 96, 96);
            numbers.Add(ball.NumberText);
            var count = Widgets.Label(card, name + "Count" + (i + 1), "", 22, Theme.TextMuted);
            // The count's box is 20 wider than the ball and starts 10 further left, so both share
            // a centre: the first ball spans 300 to 396, its count 290 to 406.
            count.Place(290 + i * 110, top + 102, 116, 34);
            counts.Add(count);
        }
    }
}
