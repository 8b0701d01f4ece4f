using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// One TrueType face rasterised into an atlas at a large size, drawn scaled down with trilinear
/// filtering. Widths are measured here from the glyph advances, the same way the native drawing
/// advances, without a native call per measurement.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    private readonly Dictionary<int, float> advances = new();
    private readonly float fallbackAdvance;
    private bool disposed;

    public RaylibFont(string path, int baseSize)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font file '{path}' is missing.", path);
        var codepoints = FontCodepoints.All.ToArray();
        Font = RL.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        // On failure the library hands back its small built-in font instead.
        if (Font.BaseSize != baseSize || Font.GlyphCount != codepoints.Length)
            throw new InvalidDataException($"The font file '{path}' could not be loaded.");

        var texture = Font.Texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;

        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var glyph = Font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width + glyph.OffsetX;
            advances[glyph.Value] = advance;
        }
        fallbackAdvance = advances[FontCodepoints.Fallback];
        BaseSize = baseSize;
    }

    public Font Font { get; private set; }
    public int BaseSize { get; }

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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.UnloadFont(Font);
    }
}
