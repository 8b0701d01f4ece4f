using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Zelq.Engine.Raylib;

/// <summary>
/// One face in the <see cref="FontAtlas"/>. Widths are measured here from the glyph advances, the
/// same way the native drawing advances, without a native call per measurement.
/// </summary>
internal sealed unsafe class RaylibFont
{
    private readonly Dictionary<int, float> advances = new();
    private readonly float fallbackAdvance;

    public RaylibFont(Font font)
    {
        Font = font;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }
        fallbackAdvance = advances[FontCodepoints.Fallback];
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;

    public Vector2 Measure(string text, float size)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
            width += advances.TryGetValue(rune.Value, out var a) ? a : fallbackAdvance;
        return new Vector2(width * size / BaseSize, size);
    }

    /// <summary>The text with every character the atlas lacks replaced by the replacement mark.</summary>
    public string Drawable(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!advances.ContainsKey(rune.Value))
                return Replace(text);
        }
        return text;
    }

    private string Replace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            sb.Append(advances.ContainsKey(rune.Value) ? rune.ToString() : char.ConvertFromUtf32(FontCodepoints.Fallback));
        return sb.ToString();
    }
}
