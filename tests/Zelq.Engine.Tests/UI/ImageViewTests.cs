/*
 * Tests what an ImageView draws for its fill, shape, texture, shadow and outline settings, and
 * where it can be hit. Scene places one image on a canvas, and Draw renders the host into a
 * RecordingRenderer and returns the calls. Most tests set properties and compare the recorded
 * rectangles, angles or colours with values worked out from the image's position and size.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class ImageViewTests
{
    /// <summary>
    /// Supplies a size and no pixels, which is enough because the recording renderer never looks
    /// into a texture.
    /// </summary>
    private sealed record Texture(int Width, int Height) : ITexture
    {
        public void Dispose() { }
    }

    private static (TestHost T, ImageView Image, RecordingRenderer R) Scene()
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var image = canvas.AddChild(new ImageView("Bar"));
        // The expected values below build on this rectangle: x from 100 to 500 and y from 200 to
        // 300, unless a test places the image anew.
        image.Place(100, 200, 400, 100);
        return (t, image, new RecordingRenderer());
    }

    /// <summary>
    /// Clears first, so the result holds one drawing alone, and checks that pushes and pops match.
    /// The returned list belongs to the renderer and is refilled by the next Draw.
    /// </summary>
    private static List<RecordingRenderer.Call> Draw(TestHost t, RecordingRenderer r)
    {
        r.Clear();
        t.Host.Draw(r);
        Assert.True(r.IsBalanced);
        return r.Calls;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 100, 200, 100, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 400, 200, 100, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 100, 275, 400, 25)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100, 200, 400, 25)]
    public void Linear_fill_shows_the_part_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        // A quarter of the width is 100, which starts at 100 from the left or at 500 - 100 = 400
        // from the right. A quarter of the height is 25, which starts at 200 from the top or at
        // 300 - 25 = 275 from the bottom.
        Assert.Equal(new RectF(x, y, w, h), Assert.Single(Draw(t, r)).Rect);

        // A rounded bar keeps its shape and is cut by a clip instead.
        image.CornerRadius = 20;
        var call = Assert.Single(Draw(t, r));
        Assert.Equal("rounded", call.Kind);
        Assert.Equal(new RectF(100, 200, 400, 100), call.Rect);
        Assert.Equal(new RectF(x, y, w, h), call.Clip);
    }

    [Fact]
    public void Fill_cuts_a_texture_itself_and_nothing_shows_at_zero()
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.Texture = new Texture(200, 50);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        var call = Assert.Single(Draw(t, r));
        // Half the fill halves both sides: 200 of the 400 units on the canvas and 100 of the 200
        // texture columns, so the picture is cut and not squeezed.
        Assert.Equal(new RectF(100, 200, 200, 100), call.Rect);
        Assert.Equal("0,0,100,50", call.Text);

        image.FillAmount = 0;
        Assert.Empty(Draw(t, r));
        // NaN is stored as 0, so an undefined ratio, such as 0 divided by 0, shows an empty bar.
        image.FillAmount = float.NaN;
        Assert.Equal(0, image.FillAmount);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 0, 90)]
    [InlineData(FillOrigin.Right, true, 90, 180)]
    [InlineData(FillOrigin.Top, false, 270, 360)]
    [InlineData(FillOrigin.Left, false, 180, 270)]
    public void Radial_fill_sweeps_a_quarter_from_its_origin(FillOrigin origin, bool clockwise, float start, float end)
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.Shape = ImageShape.Ring;
        image.RingThickness = 10;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        var call = Assert.Single(Draw(t, r));
        // Angles run clockwise with 0 at the top. A quarter counter-clockwise from the top is
        // recorded as 270 to 360, so the start stays below the end. The outer radius is half the
        // shorter side, 50, and a thickness of 10 leaves an inner radius of 40.
        Assert.Equal(("ring", start, end, 40f), (call.Kind, call.Start, call.End, call.Inner));
        Assert.Equal(new RectF(250, 200, 100, 100), call.Rect); // the circle fits the shorter side
    }

    [Fact]
    public void Radial_fill_of_a_rectangle_is_a_fan_that_covers_exactly_the_swept_part()
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.Place(0, 0, 200, 200);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.5f; // the right half
        var triangles = Draw(t, r);
        Assert.All(triangles, c => Assert.Equal("triangle", c.Kind));
        // Joins the triangles' boxes into one. Sweeping half of the 200 x 200 square clockwise
        // from the top should reach from x 100 to 200 over the full height. Aggregate has no seed
        // and would throw if nothing were drawn.
        var bounds = triangles.Select(c => c.Rect).Aggregate((a, b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        Assert.Equal(100, bounds.X, 3);
        Assert.Equal(100, bounds.Width, 3);
        Assert.Equal(200, bounds.Height, 3);
    }

    [Fact]
    public void Preserve_aspect_centres_the_texture_at_its_proportions()
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.Texture = new Texture(100, 100);
        Assert.Equal(new RectF(100, 200, 400, 100), Assert.Single(Draw(t, r)).Rect);
        image.PreserveAspect = true;
        // A square texture in a 400 x 100 box is limited by the height to 100 x 100, and centring
        // it gives x = 100 + (400 - 100) / 2 = 250.
        Assert.Equal(new RectF(250, 200, 100, 100), Assert.Single(Draw(t, r)).Rect);
    }

    [Fact]
    public void Shadow_draws_under_the_card_and_outline_over_it_with_tint_and_alpha()
    {
        var (t, image, r) = Scene();
        using var _ = t;
        image.CornerRadius = 24;
        image.Shadow = true;
        image.OutlineColor = Color.Hex("#FFD700");
        image.OutlineThickness = 4;
        image.Color = Color.Hex("#204080");
        image.Tint = Color.Hex("#808080");
        image.Alpha = 0.5f;
        var calls = Draw(t, r);
        // The first five calls are shadow layers, the sixth is the card itself and the stroke
        // comes last, on top.
        Assert.Equal(["rounded", "rounded", "rounded", "rounded", "rounded", "rounded", "stroke"], calls.Select(c => c.Kind));
        Assert.True(calls[0].Rect.Width > calls[4].Rect.Width); // widest, faintest layer first
        // Tint multiplies each channel: 0x20 * 0x80 / 255 is about 16, or 0x10, and the other two
        // follow likewise. Alpha 0.5 of 255 rounds to 128.
        Assert.Equal(new Color(0x10, 0x20, 0x40, 128), calls[5].Color);
    }

    [Fact]
    public void A_round_image_is_hit_only_inside_its_circle()
    {
        var (t, image, _) = Scene();
        using var _ = t;
        image.Place(0, 0, 200, 200);
        image.Shape = ImageShape.Circle;
        image.RaycastTarget = true;
        Assert.Same(image, t.Host.RaycastAll(new Vector2(100, 100)));
        // The circle has its centre at (100, 100) and a radius of 100. This point is 95 away and
        // hits; (10, 10) is about 127 away and misses, although it lies inside the rectangle.
        Assert.Same(image, t.Host.RaycastAll(new Vector2(100, 5)));
        Assert.Null(t.Host.RaycastAll(new Vector2(10, 10))); // a corner of the square
    }
}
