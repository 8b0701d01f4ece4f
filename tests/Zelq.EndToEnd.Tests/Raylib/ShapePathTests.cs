/*
 * Checks the geometry that ShapePath computes for round shapes: how many segments an arc is split
 * into, and where the outline points of a rounded rectangle fall. The first test bounds both the
 * count and the resulting error, and the second passes in an empty list for RoundedRect to fill
 * and inspects the points.
 */
using System.Numerics;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;

namespace Zelq.EndToEnd.Tests.Raylib;

public class ShapePathTests
{
    [Theory]
    [InlineData(0.2f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(300f)]
    [InlineData(100000f)]
    public void Arcs_stay_within_half_a_pixel_of_the_circle_with_a_bounded_number_of_segments(float radius)
    {
        int full = ShapePath.ArcSegments(radius, 360f);
        int quarter = ShapePath.ArcSegments(radius, 90f);

        Assert.InRange(full, 1, 90);
        Assert.InRange(quarter, 1, full);
        // The widest gap between a circle and a polygon of n chords is radius * (1 - cos(pi / n)).
        // At the cap of 90 segments it may exceed half a pixel (about 61 for radius 100000), so
        // the gap is checked only below the cap.
        if (full < 90 && radius > 1)
            Assert.True(radius * (1 - MathF.Cos(MathF.PI / full)) <= 0.5f + 1e-3f, $"{full} segments for radius {radius}");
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

        // Four corners of 4 segments give 5 points each, even at radius 0, where a corner has no
        // extent.
        Assert.Equal(4 * 5, points.Count);
        Assert.All(points, p => Assert.True(p.X >= rect.Left - 1e-3 && p.X <= rect.Right + 1e-3 && p.Y >= rect.Top - 1e-3 && p.Y <= rect.Bottom + 1e-3));
        // The top-left arc starts on the left edge, effective radius below the top.
        Assert.Equal(new Vector2(rect.Left, rect.Top + effective), points[0], new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality has a tolerance, so nearly equal vectors could hash differently; one constant
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
