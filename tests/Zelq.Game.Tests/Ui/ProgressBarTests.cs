/*
 * Checks the fill and the text of a progress bar over different ranges, with and without
 * animation. Make builds a bar on a small canvas of its own, without the game fixture, and the
 * tests set values and read FillAmount and the text back. Both are measured from the minimum and
 * not from zero. An animated change needs the host's clock to be stepped before the fill arrives.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Ui;
using Zelq.Testing;

namespace Zelq.Game.Tests.Ui;

public class ProgressBarTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose of it. The text starts as "untouched"
    /// so that a test can tell whether the bar wrote to it.
    /// </summary>
    private static (TestHost T, ProgressBar Bar) Make(TextDisplayOptions mode, int min, int max)
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("c"));
        var fill = canvas.AddChild(new ImageView("fill") { FillMethod = FillMethod.Horizontal });
        var text = canvas.AddChild(new TextView("text", "untouched"));
        var bar = new ProgressBar { Background = fill, progressText = text, textDisplayOptions = mode, minValue = min, maxValue = max };
        canvas.AddComponent(bar);
        return (t, bar);
    }

    /// <summary>
    /// The fill is (current - min) / (max - min). For 350 between 100 and 600 that is 250 / 500, or
    /// 0.5, and the text uses the same two differences.
    /// </summary>
    [Theory]
    [InlineData(TextDisplayOptions.Percentage, 0, 500, 250, 0.5f, "50 %")]
    [InlineData(TextDisplayOptions.Percentage, 100, 200, 250, 1.5f, "100 %")]
    [InlineData(TextDisplayOptions.MinOutOfMax, 0, 500, 250, 0.5f, "250 / 500")]
    [InlineData(TextDisplayOptions.MinOutOfMax, 100, 600, 350, 0.5f, "250 / 500")]
    public void The_fill_and_the_text_show_where_the_value_stands(TextDisplayOptions mode, int min, int max, int current, float fill, string text)
    {
        var (t, bar) = Make(mode, min, max);
        using var _ = t;
        bar.SetValueCurrent(current, withAnim: false);
        // The second case expects 1.5 from the formula, but the bar stops at full and the text at
        // 100 %.
        Assert.Equal(Math.Min(fill, 1f), bar.FillAmount, 3);
        Assert.Equal(text, bar.progressText!.Text);
    }

    [Fact]
    public void An_empty_range_leaves_the_bar_alone_and_no_text_hides_the_text()
    {
        var (t, bar) = Make(TextDisplayOptions.Percentage, 300, 300);
        using var _ = t;
        // With equal limits the share would be a division by zero, so neither fill nor text may
        // change.
        bar.SetValueCurrent(300, withAnim: true);
        Assert.Equal((0f, "untouched"), (bar.FillAmount, bar.progressText!.Text));

        bar.textDisplayOptions = TextDisplayOptions.NoText;
        // Changing the maximum makes the bar refresh, and only then is the new text option
        // applied.
        bar.SetValueMax(400);
        Assert.False(bar.progressText.activeSelf);
    }

    [Fact]
    public void An_animated_fill_gets_there_in_its_time_and_a_new_value_cuts_it_short()
    {
        var (t, bar) = Make(TextDisplayOptions.Percentage, 0, 100);
        using var _ = t;
        bar.SetValueCurrent(80, withAnim: true);
        Assert.True(bar.IsAnimRunning);
        t.Step(0.1);
        // Neither at the start nor at the target of 0.8, which proves that the fill is really
        // under way.
        Assert.InRange(bar.FillAmount, 0.2f, 0.6f);
        bar.SetValueCurrent(50, withAnim: false);
        Assert.False(bar.IsAnimRunning);
        // The fill is compared exactly: an animation still running towards 0.8 would move it off
        // 0.5.
        Assert.Equal((0.5f, "50 %"), (bar.FillAmount, bar.progressText!.Text));
        bar.SetMaxValue();
        t.Step(0.3);
        Assert.Equal((1f, "100 %"), (bar.FillAmount, bar.progressText.Text));
    }
}
