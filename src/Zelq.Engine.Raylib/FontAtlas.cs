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

    /// <summary>The faces rasterised and packed into one image, still in main memory.</summary>
    internal sealed class Packed
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public int BaseSize;

        public void Free()
        {
            if (Atlas.Data != null) RL.UnloadImage(Atlas);
            if (Recs != null) RL.MemFree(Recs);
            if (Glyphs != null) RL.MemFree(Glyphs);
            Atlas = default;
            Recs = null;
            Glyphs = null;
        }
    }

    /// <summary>
    /// Rasterising needs no window: it runs on a worker thread while the window opens, and the
    /// atlas is uploaded on the window's thread after.
    /// </summary>
    public static Task<Packed> PackAsync(string regularPath, string boldPath, int baseSize) =>
        Task.Run(() => Pack(regularPath, boldPath, baseSize));

    private static Packed Pack(string regularPath, string boldPath, int baseSize)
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
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * total));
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
        // The rasterised glyph images were only needed for packing.
        for (int i = 0; i < total; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Packed { Glyphs = glyphs, Recs = packed, Atlas = WithMipmaps(atlas), Count = count, BaseSize = baseSize };
    }

    /// <summary>
    /// The atlas with its smaller levels, each averaging 2 x 2 texels of the one above: made
    /// here, since a software renderer spends a tenth of a second making them for a texture this size.
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
        const int channels = 2;
        int levels = 1;
        long bytes = (long)atlas.Width * atlas.Height * channels;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * channels;
        }
        var data = (byte*)RL.MemAlloc((uint)bytes);
        long top = (long)atlas.Width * atlas.Height * channels;
        Buffer.MemoryCopy(atlas.Data, data, bytes, top);
        byte* source = data;
        byte* target = data + top;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                byte* row0 = source + (long)Math.Min(2 * y, h - 1) * w * channels;
                byte* row1 = source + (long)Math.Min(2 * y + 1, h - 1) * w * channels;
                byte* output = target + (long)y * nw * channels;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1) * channels, x1 = Math.Min(2 * x + 1, w - 1) * channels;
                    // Rounded pairwise, as the renderer's own filter does: the same texels as before.
                    for (int c = 0; c < channels; c++)
                        output[x * channels + c] = (byte)((((row0[x0 + c] + row0[x1 + c] + 1) >> 1) + ((row1[x0 + c] + row1[x1 + c] + 1) >> 1) + 1) >> 1);
                }
            }
            source = target;
            target += (long)nw * nh * channels;
            w = nw;
            h = nh;
        }
        RL.UnloadImage(atlas);
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>Uploads a packed atlas; takes it over, also when the upload fails.</summary>
    public FontAtlas(Packed packedFaces)
    {
        int count = packedFaces.Count, total = count * 2 + 1, baseSize = packedFaces.BaseSize;
        glyphs = packedFaces.Glyphs;
        recs = packedFaces.Recs;
        var atlas = packedFaces.Atlas;
        packedFaces.Glyphs = null;
        packedFaces.Recs = null;
        packedFaces.Atlas = default;
        texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            Release();
            throw new InvalidOperationException("The font atlas could not be uploaded to the GPU.");
        }
        if (texture.Mipmaps <= 1)
        {
            var t = texture;
            RL.GenTextureMipmaps(ref t);
            texture = t;
        }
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
