/*
 * Draws a star as ten triangles around one centre, sized by the rectangle's shorter side.
 */
using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Game.Ui.Look;

/// <summary>A five-pointed star, the mark of favourite lines.</summary>
public static class StarIcon
{
    public static void Gold(IRenderer r, RectF rect, float alpha) => Paint(r, rect, Theme.Gold.FadeBy(alpha));

    public static void Paint(IRenderer r, RectF rect, Color color)
    {
        // Lowered slightly because the top tip reaches further from the centre than the two bottom
        // ones.
        var c = rect.Center + new Vector2(0, Math.Min(rect.Width, rect.Height) * 0.04f);
        float outer = Math.Min(rect.Width, rect.Height) / 2f, inner = outer * 0.45f;
        Vector2 Point(float radius, int i)
        {
            float a = (i * 36f - 90f) * MathF.PI / 180f;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        // Even indices are tips, odd ones inner corners; -1 and 9 are the same corner, which
        // closes the star.
        for (int i = 0; i < 10; i += 2)
        {
            r.FillTriangle(c, Point(inner, i - 1), Point(outer, i), color);
            r.FillTriangle(c, Point(outer, i), Point(inner, i + 1), color);
        }
    }
}
