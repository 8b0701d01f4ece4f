/*
 * Stores a corner and a size, and derives edges, centre and corner points from them on each read.
 * Intersect and Transform work on edges or corners and convert back to a size at the end.
 */
using System.Numerics;

namespace Zelq.Engine.Rendering;

/// <summary>An axis-aligned rectangle; y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(Right, Bottom);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>
    /// Shrinks every side: width 10 inset by 2 gives 6. A negative amount grows the rectangle.
    /// </summary>
    public RectF Inset(float amount) => new(X + amount, Y + amount, Width - 2 * amount, Height - 2 * amount);

    public RectF Intersect(RectF other)
    {
        float x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        float r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
        // Without overlap the size is zero, not negative: spans 0 to 10 and 20 to 30 give 10 - 20,
        // raised to 0.
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The bounding rectangle of this one after a transform.</summary>
    public RectF Transform(Matrix3x2 m)
    {
        // All four corners are needed, since a rotation can make any of them the outermost.
        var a = Vector2.Transform(Min, m);
        var b = Vector2.Transform(new Vector2(Right, Y), m);
        var c = Vector2.Transform(Max, m);
        var d = Vector2.Transform(new Vector2(X, Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(min, max);
    }
}
