using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// Text inside the view's rectangle: size, colour, bold, alignment on both axes, wrapping at
/// spaces, line spacing, optional shrinking to fit, and rich text (<see cref="RichText"/>) with
/// inline sprites from an <see cref="InlineSpriteTable"/>. Text is measured by the renderer, so it
/// lays out the same headless as in the window.
/// </summary>
public class TextView : GraphicView, ITextContent
{
    private static readonly HeadlessRenderer fallbackMeasurer = new();

    private string text = "";
    private IReadOnlyList<RichTextSpan>? spans;
    private LayoutKey cachedKey;
    private TextLayout? cached;

    public TextView(string? name = null, string text = "") : base(name)
    {
        this.text = text ?? "";
    }

    /// <summary>The source text, markup included.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            spans = null;
        }
    }

    /// <summary>The text as read, without markup.</summary>
    public string PlainText => RichTextEnabled ? UI.RichText.Strip(text) : text;

    public float FontSize { get; set; } = 48f;
    public bool Bold { get; set; }
    public FontStyle FontStyle => Bold ? FontStyle.Bold : FontStyle.Regular;
    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;
    /// <summary>Breaks lines at spaces to stay inside the view's width.</summary>
    public bool WordWrap { get; set; } = true;
    /// <summary>Shrinks the font, down to <see cref="MinFontSize"/>, until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 18f;
    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Whether markup is interpreted; when false the text is shown as written.</summary>
    public bool RichTextEnabled
    {
        get => richTextEnabled;
        set
        {
            if (richTextEnabled == value) return;
            richTextEnabled = value;
            spans = null;
        }
    }
    private bool richTextEnabled = true;

    /// <summary>Height of an inline sprite as a multiple of the font size.</summary>
    public float SpriteScale { get; set; } = 1f;
    /// <summary>The icons for sprite tags; by default the host's table.</summary>
    public InlineSpriteTable? Sprites { get; set; }

    private InlineSpriteTable? EffectiveSprites => Sprites ?? (Host != null ? InlineSpriteTable.Of(Host) : null);

    private ITextMeasurer Measurer => (ITextMeasurer?)Host?.Renderer ?? fallbackMeasurer;

    public IReadOnlyList<RichTextSpan> Spans => spans ??= RichTextEnabled
        ? UI.RichText.Parse(text)
        : text.Length == 0 ? [] : [new RichTextSpan(text, null, false)];

    // ---------------------------------------------------------------- layout

    private readonly record struct LayoutKey(
        string Text, bool Rich, float FontSize, bool Bold, bool Wrap, bool Auto, float Min, float Spacing,
        float SpriteScale, float Width, float Height, ITextMeasurer? Measurer, InlineSpriteTable? Sprites, int SpritesVersion, float Scale);

    internal TextLayout Layout(ITextMeasurer measurer)
    {
        var size = Size;
        var sprites = EffectiveSprites;
        float scale = Host?.TextScale ?? 1f;
        var key = new LayoutKey(text, RichTextEnabled, FontSize, Bold, WordWrap, AutoSize, MinFontSize, LineSpacing, SpriteScale,
            WordWrap || AutoSize || scale > 1f ? size.X : 0, AutoSize || scale > 1f ? size.Y : 0, measurer, sprites, sprites?.Version ?? 0, scale);
        if (cached != null && key == cachedKey) return cached;
        cached = scale > 1f ? ScaledLayout(measurer, sprites, size, scale)
            : AutoSize ? FitLayout(measurer, sprites, size) : Build(FontSize, WordWrap, size.X, measurer, sprites);
        cachedKey = key;
        return cached;
    }

    private TextLayout Build(float fontSize, bool wrap, float width, ITextMeasurer measurer, InlineSpriteTable? sprites)
    {
        if (Spans.Count == 0 || fontSize <= 0) return TextLayout.Empty;
        var settings = new TextLayout.Settings(fontSize, Bold, wrap, Math.Max(0, width), LineSpacing, SpriteScale);
        return TextLayout.Build(Spans, settings, measurer, sprites);
    }

    private TextLayout FitLayout(ITextMeasurer measurer, InlineSpriteTable? sprites, Vector2 size)
    {
        bool Fits(TextLayout l) => l.Height <= size.Y + 0.5f && l.Width <= size.X + 0.5f;

        float max = FontSize, min = Math.Min(MinFontSize, FontSize);
        var best = Build(max, WordWrap, size.X, measurer, sprites);
        if (Fits(best)) return best;
        var smallest = Build(min, WordWrap, size.X, measurer, sprites);
        if (!Fits(smallest)) return smallest;
        best = smallest;
        // Sizes that fit form a range from the minimum up, so halving finds the largest.
        float lo = min, hi = max;
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) / 2;
            var l = Build(mid, WordWrap, size.X, measurer, sprites);
            if (Fits(l)) { lo = mid; best = l; }
            else hi = mid;
        }
        return best;
    }

    /// <summary>
    /// The text enlarged by <paramref name="scale"/> as far as it fits its box (a box without width or
    /// height does not limit that side); where even the designed size does not fit, the designed layout.
    /// </summary>
    private TextLayout ScaledLayout(ITextMeasurer measurer, InlineSpriteTable? sprites, Vector2 size, float scale)
    {
        var designed = AutoSize ? FitLayout(measurer, sprites, size) : Build(FontSize, WordWrap, size.X, measurer, sprites);
        bool Fits(TextLayout l) => (size.X <= 0 || l.Width <= size.X + 0.5f) && (size.Y <= 0 || l.Height <= size.Y + 0.5f);

        float hi = FontSize * scale, lo = designed.Lines.Count > 0 ? designed.FontSize : FontSize;
        if (hi <= lo || !Fits(designed)) return designed;
        var largest = Build(hi, WordWrap, size.X, measurer, sprites);
        if (Fits(largest)) return largest;
        var best = designed;
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) / 2;
            var l = Build(mid, WordWrap, size.X, measurer, sprites);
            if (Fits(l)) { lo = mid; best = l; }
            else hi = mid;
        }
        return best;
    }

    /// <summary>The font size the text is shown at (smaller than <see cref="FontSize"/> when it was shrunk to fit).</summary>
    public float RenderedFontSize => Layout(Measurer) is { Lines.Count: > 0 } l ? l.FontSize : FontSize;

    /// <summary>How many lines the text takes in the view.</summary>
    public int LineCount => Layout(Measurer).Lines.Count;

    /// <summary>The size the text needs at its font size, wrapped to <paramref name="maxWidth"/> when given.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var l = Build(FontSize, !float.IsPositiveInfinity(maxWidth), maxWidth, Measurer, EffectiveSprites);
        return new Vector2(l.Width, l.Height);
    }

    /// <summary>The laid-out text's bounding box, in the view's local space.</summary>
    public RectF GetTextBounds()
    {
        var rect = LocalRect;
        var l = Layout(Measurer);
        float top = rect.Y + (rect.Height - l.Height) * VerticalAlignment.Fraction();
        float left = rect.X + (rect.Width - l.Width) * HorizontalAlignment.Fraction();
        return new RectF(left, top, l.Width, l.Height);
    }

    /// <summary>Where line <paramref name="lineIndex"/> starts, in local space.</summary>
    public Vector2 GetLineOrigin(int lineIndex)
    {
        var rect = LocalRect;
        var l = Layout(Measurer);
        float top = rect.Y + (rect.Height - l.Height) * VerticalAlignment.Fraction();
        float width = lineIndex >= 0 && lineIndex < l.Lines.Count ? l.Lines[lineIndex].Width : 0;
        return new Vector2(rect.X + (rect.Width - width) * HorizontalAlignment.Fraction(), top + lineIndex * l.LineAdvance);
    }

    /// <summary>The width of plain text in this view's font at its shown size.</summary>
    public float MeasureWidth(string plain) =>
        plain.Length == 0 ? 0 : Measurer.MeasureText(plain, RenderedFontSize, FontStyle).X;

    // ---------------------------------------------------------------- drawing

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        var layout = Layout(renderer);
        if (layout.Lines.Count == 0) return;
        var sprites = EffectiveSprites;
        float top = rect.Y + (rect.Height - layout.Height) * VerticalAlignment.Fraction();
        float hFraction = HorizontalAlignment.Fraction();
        var spriteTint = Paint(Color.White, alpha);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = rect.X + (rect.Width - line.Width) * hFraction;
            float y = top + i * layout.LineAdvance;
            foreach (var run in line.Runs)
            {
                if (run.IsSprite)
                {
                    var box = new RectF(x + run.X, y + (layout.LineHeight - run.Height) / 2, run.Width, run.Height);
                    sprites?.Draw(run.Sprite, renderer, box, spriteTint);
                    continue;
                }
                var color = Paint(run.Color ?? Color, alpha);
                if (color.A == 0) continue;
                var position = new Vector2(x + run.X, y + (layout.LineHeight - run.Height) / 2);
                renderer.DrawText(run.Text, position, layout.FontSize, run.Bold ? FontStyle.Bold : FontStyle.Regular, color);
            }
        }
    }
}
