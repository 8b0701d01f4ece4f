using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// The regular and the bold face rasterised into one texture together with a block of white
/// texels that shapes are drawn with. Text and shapes then share one texture, so a whole screen
/// goes to the GPU in a handful of draw calls instead of one per switch between text and shapes,
/// which software renderers pay dearly for.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 4;
    private const int WhiteSize = 8;

    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly Texture2D texture;
    private bool disposed;

    public FontAtlas(string regularPath, string boldPath, int baseSize)
    {
        var codepoints = FontCodepoints.All.ToArray();
        int count = codepoints.Length;
        var regularGlyphs = LoadGlyphs(regularPath, baseSize, codepoints);
        GlyphInfo* boldGlyphs;
        try
        {
            boldGlyphs = LoadGlyphs(boldPath, baseSize, codepoints);
        }
        catch
        {
            FreeGlyphs(regularGlyphs, count);
            throw;
        }

        // One array: regular glyphs, bold glyphs, then the white block.
        int total = count * 2 + 1;
        glyphs = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = regularGlyphs[i];
            glyphs[count + i] = boldGlyphs[i];
        }
        RL.MemFree(regularGlyphs);
        RL.MemFree(boldGlyphs);
        var white = (byte*)RL.MemAlloc(WhiteSize * WhiteSize);
        new Span<byte>(white, WhiteSize * WhiteSize).Fill(255);
        glyphs[total - 1] = new GlyphInfo
        {
            Value = 0,
            Image = new Image { Data = white, Width = WhiteSize, Height = WhiteSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };

        Rectangle* packed = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &packed, total, baseSize, Padding, 0);
        recs = packed;
        // The rasterised glyph images were only needed for packing.
        for (int i = 0; i < total; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Release();
            throw new InvalidOperationException("The font atlas could not be uploaded to the GPU.");
        }
        var t = texture;
        RL.GenTextureMipmaps(ref t);
        texture = t;
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);

        Regular = new RaylibFont(new Font
        {
            BaseSize = baseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        });
        Bold = new RaylibFont(new Font
        {
            BaseSize = baseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture,
            Recs = recs + count, Glyphs = glyphs + count,
        });
        // Shapes sample the middle of the white block, away from its filtered edges.
        var block = recs[total - 1];
        ShapesRect = new Rectangle(block.X + 2, block.Y + 2, block.Width - 4, block.Height - 4);
    }

    public RaylibFont Regular { get; }
    public RaylibFont Bold { get; }
    public Texture2D Texture => texture;
    public Rectangle ShapesRect { get; }

    private static GlyphInfo* LoadGlyphs(string path, int baseSize, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The font file '{path}' is missing.", path);
        var data = File.ReadAllBytes(path);
        GlyphInfo* result;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            result = RL.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        if (result == null)
            throw new InvalidDataException($"The font file '{path}' could not be read as a TrueType font.");
        return result;
    }

    private static void FreeGlyphs(GlyphInfo* list, int count)
    {
        for (int i = 0; i < count; i++) RL.UnloadImage(list[i].Image);
        RL.MemFree(list);
    }

    private void Release()
    {
        if (recs != null) RL.MemFree(recs);
        if (glyphs != null) RL.MemFree(glyphs);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (texture.Id != 0) RL.UnloadTexture(texture);
        Release();
    }
}
