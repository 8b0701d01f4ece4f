using System.Numerics;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;

namespace Zelq.EndToEnd.Tests.Raylib;

public class ShapePathTests
{
    [Theory]
    [InlineData(0.2f, 360f, 1, 1)]
    [InlineData(10f, 90f, 3, 8)]
    [InlineData(300f, 360f, 60, 90)]
    [InlineData(100000f, 360f, 90, 90)]
    public void Arcs_get_more_segments_as_they_grow_within_bounds(float radius, float degrees, int min, int max)
    {
        Assert.InRange(ShapePath.ArcSegments(radius, degrees), min, max);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(500f, 50f)] // too large a radius is clamped to half the shorter side
    [InlineData(0f, 0f)]
    public void Rounded_rectangles_stay_inside_their_rectangle(float radius, float effective)
    {
        var rect = new RectF(10, 20, 300, 100);
        var points = new List<Vector2>();
        ShapePath.RoundedRect(rect, radius, 4, points);

        Assert.Equal(4 * 5, points.Count);
        Assert.All(points, p => Assert.True(p.X >= rect.Left - 1e-3 && p.X <= rect.Right + 1e-3 && p.Y >= rect.Top - 1e-3 && p.Y <= rect.Bottom + 1e-3));
        // The top-left arc starts on the left edge, effective radius below the top.
        Assert.Equal(new Vector2(rect.Left, rect.Top + effective), points[0], new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
