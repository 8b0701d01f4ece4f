using Zelq.Engine.Rendering;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class TextViewTests
{
    // Headless metrics: a regular character is 0.55 x size wide, bold 0.6; a line is 1.2 x size high.

    public static TheoryData<string, string[]> ParseCases => new()
    {
        { "plain", ["plain|-|r"] },
        { "a <b>bold</b> c", ["a |-|r", "bold|-|b", " c|-|r"] },
        { "<color=#FF000080>x</color>y", ["x|#FF000080|r", "y|-|r"] },
        { "<color=yellow>5</color> s", ["5|#FFFF00FF|r", " s|-|r"] },
        { "<color=\"#00FF00\"><b>n</b></color>", ["n|#00FF00FF|b"] },
        { "<color=red>a<color=#0000FF>b</color>c</color>", ["a|#FF0000FF|r", "b|#0000FFFF|r", "c|#FF0000FF|r"] },
        { "<sprite index=1>250", ["#1|-|r", "250|-|r"] },
        { "<sprite index=0/>!", ["#0|-|r", "!|-|r"] },
        { "<sprite=3> <sprite index=\"2\" />", ["#3|-|r", " |-|r", "#2|-|r"] },
        { "1 < 2 > 0", ["1 < 2 > 0|-|r"] },
        { "<color=nope>x</color>", ["<color=nope>x|-|r"] },
        { "<i>x</b></color>", ["<i>x|-|r"] },
        { "a <sprite index=x> b", ["a <sprite index=x> b|-|r"] },
        { "<b", ["<b|-|r"] },
    };

    /// <summary>
    /// The cases also fix what bad markup does. An unknown or malformed opening tag stays in the
    /// text as written, while a closing tag with nothing to close vanishes. Closing an inner colour
    /// brings the outer one back, as in the red, blue, red case.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Markup_parses_into_styled_spans(string source, string[] expected)
    {
        // Flattens a span to content, colour and weight so that cases can be written as strings:
        // "#n" is a sprite, "-" means no colour of its own, and "r" means not bold.
        var spans = RichText.Parse(source).Select(s =>
            $"{(s.IsSprite ? "#" + s.SpriteIndex : s.Text)}|{(s.Color is Color c ? c.ToString() : "-")}|{(s.Bold ? "b" : "r")}");
        Assert.Equal(expected, spans);
    }

    [Fact]
    public void Strip_leaves_the_readable_text()
    {
        Assert.Equal("Please wait 12 to get another pack.",
            RichText.Strip("Please wait <color=yellow>12</color> to get another pack."));
        // A sprite leaves nothing behind, so the space before it stays in front of the exclamation
        // mark.
        Assert.Equal("You don't have enough !", RichText.Strip("You don't have enough <sprite index=1>!"));
    }

    /// <summary>
    /// The label's corner is at (100, 50), so the recorded text positions carry that offset.
    /// Nothing is laid out or drawn here; the tests can change the view first.
    /// </summary>
    private static (TestHost, TextView, RecordingRenderer) Setup(string text, float width, float height = 400)
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var view = canvas.AddChild(new TextView("Label", text) { FontSize = 10 });
        view.Place(100, 50, width, height);
        return (t, view, new RecordingRenderer());
    }

    /// <summary>
    /// Draws once and rebuilds the lines from the calls. A line in several styles takes several
    /// calls, which share a Y and are joined from left to right. Empty lines are missing, since
    /// they produce no call.
    /// </summary>
    private static string[] DrawnLines(TestHost t, RecordingRenderer r)
    {
        r.Clear();
        t.Host.Draw(r);
        return r.Texts.GroupBy(c => c.Rect.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(c => c.Rect.X).Select(c => c.Text))).ToArray();
    }

    /// <summary>
    /// In the last case "aa bb" alone would fit: 11 + 5.5 + 12 for bold = 28.5 of 30. The cc that
    /// belongs to the word brings it to 39.5, so the whole word has to move down.
    /// </summary>
    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        // 5.5 units a character at size 10: 60 units hold ten characters.
        { "one two three four", 60, ["one two", "three four"] },
        { "one two three four", 1000, ["one two three four"] },
        { "abcdefghijklmnop", 60, ["abcdefghij", "klmnop"] },
        { "ab\n\ncd", 1000, ["ab", "", "cd"] },
        // A word in two styles stays whole: "bbcc" moves down together.
        { "aa <b>bb</b>cc dd", 30, ["aa", "bbcc", "dd"] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Text_wraps_at_spaces_and_breaks_long_words(string text, float width, string[] expected)
    {
        var (t, view, r) = Setup(text, width);
        using var _ = t;
        // LineCount is read before anything is drawn and includes empty lines, which the next
        // check has to filter out.
        Assert.Equal(expected.Length, view.LineCount);
        Assert.Equal(expected.Where(l => l.Length > 0), DrawnLines(t, r));
        // r still holds the calls from DrawnLines. 100 is the label's left edge, and the half unit
        // allows for rounding.
        foreach (var call in r.Texts)
            Assert.True(call.Rect.Right <= 100 + width + 0.5f, $"'{call.Text}' overflows");
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 100, 50)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 100 + (200 - 22) / 2f, 50 + (100 - 12) / 2f + 1)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 300 - 22, 150 - 12 + 1)]
    public void Alignment_places_the_block_inside_the_rectangle(HorizontalAlignment h, VerticalAlignment v, float x, float y)
    {
        var (t, view, r) = Setup("abcd", 200, 100);
        using var _ = t;
        view.HorizontalAlignment = h;
        view.VerticalAlignment = v;
        t.Host.Draw(r);
        var call = Assert.Single(r.Texts);
        Assert.Equal(x, call.Rect.X, 3);
        // The glyph box (the size) sits in the middle of the line box (1.2 x size).
        Assert.Equal(y + (v == VerticalAlignment.Top ? 1 : 0), call.Rect.Y, 3);
    }

    [Fact]
    public void Colours_and_alpha_reach_the_renderer()
    {
        var (t, view, r) = Setup("a <color=#FF000080>b</color>", 500);
        using var _ = t;
        view.Color = Color.Hex("#00FF00");
        view.Alpha = 0.5f;
        t.Host.Draw(r);
        var calls = r.Texts.ToList();
        // The view's alpha of 0.5 turns a full 255 into 128, which is hex 80.
        Assert.Equal(Color.Hex("#00FF0080"), calls[0].Color);
        // An inline colour replaces the view's green, but its own alpha is still multiplied by the
        // view's: 128 x 0.5 = 64.
        Assert.Equal(new Color(255, 0, 0, 64), calls[1].Color);
    }

    [Fact]
    public void Sprites_draw_inline_from_the_hosts_table_and_keep_their_place_when_unknown()
    {
        var (t, view, r) = Setup("<sprite index=1>250 <sprite index=7>x", 500);
        using var _ = t;
        var drawn = new List<RectF>();
        // The sprite has to be registered on the same host that draws the label. Index 7 is left
        // out on purpose.
        InlineSpriteTable.Of(t.Host).Register(1, (_, rect, _) => drawn.Add(rect), aspect: 2f);
        t.Host.Draw(r);
        var icon = Assert.Single(drawn);
        Assert.Equal(new RectF(0, 1, 20, 10), icon); // local space: twice as wide as high, centred in the line
        var texts = r.Texts.ToList();
        Assert.Equal("250 ", texts[0].Text);
        // The text starts after the icon: 100 + 20. Unlike the icon's rectangle, this one is in
        // canvas space.
        Assert.Equal(120, texts[0].Rect.X, 3);
        // The unknown sprite draws nothing but takes a square.
        Assert.Equal("x", texts[1].Text);
        // Four characters of "250 " and then a square of the font size, 10, for the unknown
        // sprite.
        Assert.Equal(120 + 4 * 5.5f + 10, texts[1].Rect.X, 3);
    }

    [Fact]
    public void Auto_size_shrinks_to_the_largest_size_that_fits_and_stops_at_the_minimum()
    {
        var (t, view, _) = Setup("one two three four five", 100, 30);
        using var _ = t;
        // With AutoSize on, FontSize is the upper limit and MinFontSize the lower one;
        // RenderedFontSize is the size chosen between them.
        view.FontSize = 40;
        view.AutoSize = true;
        view.MinFontSize = 5;
        float size = view.RenderedFontSize;
        Assert.InRange(size, 5, 40);
        var bounds = view.GetTextBounds();
        Assert.True(bounds.Height <= 30.5f && bounds.Width <= 100.5f);
        // Raising the limit only slightly must still lead to a smaller size, which shows that the
        // one found was within 1.5 of the largest that fits.
        view.FontSize = size + 1.5f; // a bit larger would not fit any more
        Assert.True(view.RenderedFontSize < size + 1.5f);

        view.FontSize = 40;
        view.MinFontSize = 30;
        // The minimum wins even when the text does not fit: one line at size 30 is 36 high in a
        // label of 30.
        Assert.Equal(30, view.RenderedFontSize);
    }

    [Fact]
    public void Line_spacing_spreads_lines()
    {
        var (t, view, r) = Setup("a\nb", 100);
        using var _ = t;
        view.LineSpacing = 2f;
        t.Host.Draw(r);
        var ys = r.Texts.Select(c => c.Rect.Y).ToList();
        // The distance from line to line is 12 x 2.
        Assert.Equal(24, ys[1] - ys[0], 3);
        // Two lines take 12 + 24 and not 48, so the spacing counts between lines only.
        Assert.Equal(12 + 24, view.GetTextBounds().Height, 3);
    }
}
