/*
 * Reads one lottery's draw statistics and shows them as a bar chart, hot and cold balls and a
 * fairness sentence. Load clears the data, shows the empty page and starts the read, whose
 * callback stores the answer and shows the page again. Show works everything out afresh from type,
 * windowIndex, showSince and data, so the window and mode buttons only change a field and call it,
 * while a change of lottery goes through Load. The controls are filled in by
 * NumberStatisticsScreenBuilder.
 */
using System.Globalization;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core.Model;
using Zelq.Game.Online.Wire;
using Zelq.Game.Ui;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Lottery;

/// <summary>
/// The statistics page: how often each number came out over the last 50, 200 or all draws of the daily
/// or the weekly lottery (or how many draws ago it last did), the hottest and coldest numbers, and the
/// fairness reading in words. Read from the server each time the page opens or the lottery changes.
/// </summary>
public sealed class NumberStatisticsScreen : ToolScreen
{
    /// <summary>
    /// Window sizes in the order of windowChips, with 0 for all draws. CurrentWindow looks for data
    /// with exactly this size, so the start index 1 asks for the window of 200.
    /// </summary>
    public static readonly int[] Windows = [50, 200, 0];

    public ButtonView? dailyTab;
    public ButtonView? weeklyTab;
    public ButtonView[] windowChips = [];
    public ButtonView? countsMode;
    public ButtonView? sinceMode;
    public ImageView[] bars = [];
    public TextView? chartTop;
    public TextView? chartCaption;
    public List<TextView> hottest = new();
    public List<TextView> coldest = new();
    public List<TextView> hottestCounts = new();
    public List<TextView> coldestCounts = new();
    public TextView? fairness;
    public TextView? basis;

    public LotteryType type = LotteryType.Daily;
    public int windowIndex = 1;
    public bool showSince;
    public NumberStatisticsData? data;

    protected override void Wire()
    {
        if (dailyTab != null) dailyTab.Clicked += () => ChooseType(LotteryType.Daily);
        if (weeklyTab != null) weeklyTab.Clicked += () => ChooseType(LotteryType.Weekly);
        for (int i = 0; i < windowChips.Length; i++)
        {
            // Each handler needs its own copy: a for loop's variable is shared by its lambdas, so
            // with i itself every chip would set the index to the loop's end value.
            int index = i;
            windowChips[i].Clicked += () => { windowIndex = index; Show(); };
        }
        if (countsMode != null) countsMode.Clicked += () => { showSince = false; Show(); };
        if (sinceMode != null) sinceMode.Clicked += () => { showSince = true; Show(); };
    }

    private void ChooseType(LotteryType chosen)
    {
        // A tap on the lottery already shown is ignored only once its data is there; while data is
        // null the tap starts the read again.
        if (type == chosen && data != null) return;
        type = chosen;
        Load();
    }

    protected override void Load()
    {
        // The last lottery's bars go at once, not when the other one's answer comes.
        data = null;
        Show();
        Read(tools => tools.GetStatisticsAsync(type), read =>
        {
            data = read;
            Show();
        });
    }

    /// <summary>
    /// Null until data has come, or when the answer holds no window of the chosen size; Show then
    /// draws zero counts and blank texts.
    /// </summary>
    public NumberStatisticsData.Window? CurrentWindow =>
        data?.windows.FirstOrDefault(w => w.window == Windows[Math.Clamp(windowIndex, 0, Windows.Length - 1)]);

    /// <summary>Puts the data read last on the page, for the chosen window and chart.</summary>
    public void Show()
    {
        Mark(dailyTab, type == LotteryType.Daily);
        Mark(weeklyTab, type == LotteryType.Weekly);
        for (int i = 0; i < windowChips.Length; i++) Mark(windowChips[i], i == windowIndex);
        Mark(countsMode, !showSince);
        Mark(sinceMode, showSince);

        var window = CurrentWindow;
        // Index n stands for number n + 1 in values, counts and drawsSinceSeen. The hottest and
        // coldest lists hold the numbers themselves, hence the n + 1 when they are searched.
        var values = new double[PickupNumbersPopup.highestNr];
        bool[] never = new bool[values.Length];
        for (int n = 0; n < values.Length; n++)
        {
            if (showSince)
            {
                // A null entry, or one past the array's end, means the number was never seen: its
                // bar takes the total number of draws as its value and is marked as never. This
                // chart doesn't depend on the chosen window.
                var since = data != null && n < data.drawsSinceSeen.Length ? data.drawsSinceSeen[n] : null;
                never[n] = data != null && since == null;
                values[n] = since ?? data?.totalDraws ?? 0;
            }
            else values[n] = window != null && n < window.counts.Length ? window.counts[n] : 0;
        }
        // At least 1, so a page with only zeros divides by 1 and not by 0.
        double top = Math.Max(1, values.Max());
        var hot = window?.hottest ?? [];
        var cold = window?.coldest ?? [];
        for (int n = 0; n < bars.Length && n < values.Length; n++)
        {
            var bar = bars[n];
            // The tallest bar gets the full chart height, and the extra 4 keeps a zero visible.
            // With a top of 12, a value of 6 gives 380 * 6 / 12 + 4 = 194.
            bar.SizeDelta = bar.SizeDelta with { Y = (float)(ChartHeight * values[n] / top) + 4 };
            // Gold and blue belong to the counts chart only, gold winning if a number is in both
            // lists; the danger colour can appear only in the other chart, where never is set.
            bar.Color = hot.Contains(n + 1) && !showSince ? Theme.Gold
                : cold.Contains(n + 1) && !showSince ? Color.Hex("#5B8CFF")
                : never[n] ? Theme.Danger : Theme.TextSoft.WithAlpha(0.75f);
        }
        if (chartTop != null) chartTop.Text = data == null ? "" : ((int)top).ToString(CultureInfo.InvariantCulture);
        if (chartCaption != null) chartCaption.Text = UiText.Get(showSince ? "string_stats_chart_since" : "string_stats_chart_counts");
        Balls(hottest, hottestCounts, hot, window);
        Balls(coldest, coldestCounts, cold, window);
        if (fairness != null) fairness.Text = window == null ? "" : FairnessText.For(window.pValue, window.draws);
        if (basis != null) basis.Text = window == null ? "" : UiText.Format("string_stats_basis", window.draws);
    }

    /// <summary>
    /// The builder makes the plot 10 higher than this, which leaves 6 above the tallest bar of 384.
    /// </summary>
    public const float ChartHeight = 380f;

    /// <summary>
    /// Balls beyond the end of the list show a dash and no count. The count of number 7 is read at
    /// index 6.
    /// </summary>
    private static void Balls(List<TextView> numbers, List<TextView> counts, int[] which, NumberStatisticsData.Window? window)
    {
        for (int i = 0; i < numbers.Count; i++)
        {
            bool has = i < which.Length;
            numbers[i].Text = has ? which[i].ToString(CultureInfo.InvariantCulture) : "–";
            if (i < counts.Count)
                counts[i].Text = has && window != null && which[i] - 1 < window.counts.Length
                    ? UiText.Format("string_stats_times", window.counts[which[i] - 1]) : "";
        }
    }

    private static void Mark(ButtonView? button, bool chosen)
    {
        if (button == null) return;
        button.Color = chosen ? Theme.GoldLight : Theme.ButtonSecondaryLight;
        button.GradientColor = chosen ? Theme.Gold : Theme.ButtonSecondary;
        // The text colour follows only if a TextView is found under the name "Label".
        if (button.Find("Label") is TextView label) label.Color = chosen ? Theme.TextOnGold : Theme.Text;
    }
}
