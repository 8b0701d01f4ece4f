/*
 * Draws three bars centred in the rectangle and scaled by its shorter side, so they keep their
 * proportions.
 */
using Zelq.Engine.Rendering;

namespace Zelq.Game.Ui.Look;

/// <summary>Three bars of a chart: the statistics button.</summary>
public static class BarsIcon
{
    public static void Paint(IRenderer r, RectF rect, float alpha)
    {
        var color = Theme.TextSoft.FadeBy(alpha);
        // The row is centred: from -0.42s, two steps of 0.31s and one bar width of 0.22s end at
        // +0.42s.
        float s = Math.Min(rect.Width, rect.Height), x = rect.Center.X - s * 0.42f, bottom = rect.Center.Y + s * 0.4f, w = s * 0.22f;
        float[] heights = [0.45f, 0.8f, 0.6f];
        for (int i = 0; i < heights.Length; i++)
            r.FillRoundedRect(new RectF(x + i * s * 0.31f, bottom - heights[i] * s, w, heights[i] * s), w * 0.3f, color);
    }
}
