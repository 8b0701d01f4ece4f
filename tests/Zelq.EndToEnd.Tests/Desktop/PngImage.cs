/*
 * Decodes a PNG file into four bytes per pixel, from which tests read sizes and colours; alpha is
 * left out.
 */
using StbImageSharp;

namespace Zelq.EndToEnd.Tests.Desktop;

/// <summary>A decoded PNG, for checking what the window showed.</summary>
internal sealed class PngImage
{
    private readonly ImageResult image;

    private PngImage(ImageResult image) => this.image = image;

    public static PngImage Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public int Width => image.Width;
    public int Height => image.Height;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows follow one another without gaps: at width 540, pixel (10, 2) starts at (2 * 540 +
        // 10) * 4 = 4360.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }
}
