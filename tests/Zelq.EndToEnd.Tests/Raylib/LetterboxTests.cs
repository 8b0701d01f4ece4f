/*
 * Checks how the 1080x1920 canvas is scaled and centred in a window, and how points map between
 * the two.
 */
using System.Numerics;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;

namespace Zelq.EndToEnd.Tests.Raylib;

public class LetterboxTests
{
    private static readonly Vector2 canvas = new(1080, 1920);

    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]       // the default window: exact half size
    [InlineData(1000, 960, 0.5f, 230, 0)]    // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]    // tall: bars above and below
    [InlineData(2160, 3840, 2f, 0, 0)]       // larger than the canvas
    [InlineData(601, 800, 0.416666657f, 75, 0)] // odd sizes keep whole-pixel offsets
    public void Fits_the_canvas_centred_at_the_largest_scale(float w, float h, float scale, float x, float y)
    {
        // The tighter side sets the scale. For 1000x960 that is 960 / 1920 = 0.5; the canvas
        // becomes 540 wide and half of the remaining 460 is the offset 230. For 601x800 the width
        // is 450, and 75.5 is cut to 75.
        var box = Letterbox.Fit(canvas, new Vector2(w, h));
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(new Vector2(x, y), box.Offset);
        Assert.True(box.CanvasArea.Right <= w + 0.5f && box.CanvasArea.Bottom <= h + 0.5f);
    }

    [Fact]
    public void Maps_points_and_rectangles_both_ways()
    {
        var box = Letterbox.Fit(canvas, new Vector2(1000, 960));
        var point = new Vector2(540, 960);

        // 540 * 0.5 + 230 = 500 and 960 * 0.5 + 0 = 480. Sizes are scaled without the offset.
        Assert.Equal(new Vector2(500, 480), box.CanvasToScreen(point));
        Assert.Equal(point, box.ScreenToCanvas(box.CanvasToScreen(point)));
        Assert.Equal(new RectF(280, 50, 50, 25), box.CanvasToScreen(new RectF(100, 100, 100, 50)));
        Assert.Equal(new Vector2(500, 480), Vector2.Transform(point, box.CanvasToScreenMatrix));
        // The left bar covers x 0 to 230.
        Assert.False(box.ContainsScreenPoint(new Vector2(100, 480))); // on a bar
        Assert.True(box.ContainsScreenPoint(new Vector2(300, 480)));
    }

    [Fact]
    public void A_minimised_window_keeps_a_usable_mapping()
    {
        var box = Letterbox.Fit(canvas, Vector2.Zero);
        // A scale of zero would make the way back to the canvas a division by zero.
        Assert.True(box.Scale > 0);
        Assert.True(float.IsFinite(box.ScreenToCanvas(Vector2.Zero).X));
    }
}
