using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.Raylib;

/// <summary>Outlines of rounded rectangles, as points in local space, clockwise on screen from the top-left arc.</summary>
internal static class ShapePath
{
    /// <summary>Arc segments for a corner or circle of <paramref name="screenRadius"/> pixels, fine enough to look round.</summary>
    public static int ArcSegments(float screenRadius, float degrees)
    {
        if (screenRadius <= 0.5f) return 1;
        // The chord's distance from the arc stays under half a pixel, which the smoothed edge hides.
        float step = 2f * MathF.Acos(MathF.Max(-1f, 1f - 0.5f / screenRadius));
        int full = (int)MathF.Ceiling(2f * MathF.PI / MathF.Max(step, 0.01f));
        return Math.Clamp((int)MathF.Ceiling(full * degrees / 360f), 1, 90);
    }

    /// <summary>
    /// Writes the outline into <paramref name="points"/>: four corner arcs of <paramref name="segments"/>
    /// each (segments + 1 points per corner). The radius is clamped to half the shorter side.
    /// </summary>
    public static void RoundedRect(RectF rect, float radius, int segments, List<Vector2> points)
    {
        points.Clear();
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        // Corner centres and the angle each arc starts at (screen angles: 0 = right, clockwise).
        Span<(Vector2 Center, float Start)> corners = stackalloc (Vector2, float)[]
        {
            (new Vector2(rect.Left + r, rect.Top + r), 180f),
            (new Vector2(rect.Right - r, rect.Top + r), 270f),
            (new Vector2(rect.Right - r, rect.Bottom - r), 0f),
            (new Vector2(rect.Left + r, rect.Bottom - r), 90f),
        };
        foreach (var (center, start) in corners)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = (start + 90f * i / segments) * MathF.PI / 180f;
                points.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    /// <summary>How much a transform scales lengths, on average over both axes.</summary>
    public static float LengthScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
}
