/*
 * Draws every frame from the clip time alone, keeping no state between frames, so a frame looks
 * the same whether it is reached by playing or directly. DrawFrame derives a unit from the view's
 * size and paints back to front: halo, logo, balls, sparkles. Each part asks Segment how far its
 * own time window has run, from 0 to 1, and turns that into position, size or opacity. To retime
 * the clip, change those windows and keep them within ClipSeconds.
 */
using System.Numerics;
using Zelq.Engine.Animation;
using Zelq.Engine.Media;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Core.Startup;

/// <summary>
/// The intro clip, drawn by code: six lottery balls roll in and settle under the logo,
/// the logo springs up and glints, and the balls light up one after the other.
/// </summary>
public sealed class IntroClipView : ProceduralVideoView
{
    /// <summary>
    /// The last timed effect, the sixth ball's glow, ends at 2.4 + 0.18 * 5 + 0.5 = 3.8 s, so a
    /// later window needs a longer clip.
    /// </summary>
    public const double ClipSeconds = 4.0;

    /// <summary>
    /// Paired by index with BallNumbers; DrawBalls loops over the colours, so there must be at
    /// least as many numbers.
    /// </summary>
    private static readonly Color[] BallColors =
    [
        Theme.Warm, Theme.Gold, Theme.Money, Color.Hex("#4F8DFF"), Theme.Danger, Color.Hex("#A66BFF"),
    ];
    private static readonly int[] BallNumbers = [7, 13, 21, 28, 36, 49];

    public IntroClipView() : base("IntroClip", ClipSeconds)
    {
        PlayOnEnable = true;
    }

    protected override void DrawFrame(IRenderer renderer, RectF rect, double seconds, long frameIndex, float alpha)
    {
        float t = (float)seconds;
        var c = rect.Center;
        // One thousandth of the shorter side, so the layout scales with the view: 1 at 1000 x
        // 1000, 0.5 at 500 x 800.
        float unit = Math.Min(rect.Width, rect.Height) / 1000f;

        // A soft halo that breathes behind the logo.
        float halo = 0.35f + 0.1f * MathF.Sin(t * 3f);
        // Halo swings between 0.25 and 0.45; dividing by its middle value 0.35 makes the opacity
        // swing between 0.05 and 0.09 around 0.07.
        renderer.FillCircle(c + new Vector2(0, -60 * unit), 380 * unit, Theme.Gold.WithAlpha(0.07f * halo * alpha / 0.35f));
        renderer.FillCircle(c + new Vector2(0, -60 * unit), 260 * unit, Theme.Warm.WithAlpha(0.06f * alpha));

        DrawLogo(renderer, c + new Vector2(0, -110 * unit), unit, t, alpha);
        DrawBalls(renderer, c + new Vector2(0, 170 * unit), unit, t, alpha);
        DrawSparkles(renderer, rect, unit, t, alpha);
    }

    private static void DrawLogo(IRenderer renderer, Vector2 at, float unit, float t, float alpha)
    {
        float appear = Segment(t, 0.5f, 1.3f);
        if (appear <= 0) return;
        // OutBack overshoots 1 before it settles, which gives the logo its spring.
        float scale = 0.3f + 0.7f * Easing.OutBack(appear);
        // Full opacity comes at appear = 0.625, that is at 1.0 s, before the growth ends at 1.3 s.
        float a = alpha * Math.Min(1f, appear * 1.6f);

        float size = 230 * unit * scale;
        const string logo = "ZELQ";
        var measured = renderer.MeasureText(logo, size, FontStyle.Bold);
        // Measured at the current size, so the logo grows around its centre and not from a corner.
        var origin = at - measured / 2;
        // The dark copy goes first and slightly lower, so it shows as an edge beneath the gold
        // one.
        renderer.DrawText(logo, origin + new Vector2(0, 10 * unit * scale), size, FontStyle.Bold, Theme.GoldDark.WithAlpha(a));
        renderer.DrawText(logo, origin, size, FontStyle.Bold, Theme.Gold.WithAlpha(a));

        // The glint: the logo lights up once, briefly.
        float glint = Segment(t, 1.9f, 2.6f);
        if (glint > 0 && glint < 1)
            renderer.DrawText(logo, origin, size, FontStyle.Bold, Theme.GoldLight.WithAlpha(a * MathF.Sin(glint * MathF.PI)));

        float sub = Segment(t, 1.2f, 1.9f);
        if (sub > 0)
        {
            float subSize = 64 * unit;
            const string subtitle = "L O T T E R Y";
            var subMeasured = renderer.MeasureText(subtitle, subSize, FontStyle.Bold);
            renderer.DrawText(subtitle, new Vector2(at.X - subMeasured.X / 2, at.Y + measured.Y / 2 + 14 * unit),
                subSize, FontStyle.Bold, Theme.TextSoft.WithAlpha(alpha * sub));
        }
    }

    private static void DrawBalls(IRenderer renderer, Vector2 row, float unit, float t, float alpha)
    {
        float radius = 58 * unit;
        float spacing = 138 * unit;
        for (int i = 0; i < BallColors.Length; i++)
        {
            float arrive = Segment(t, 0.1f * i, 0.1f * i + 0.9f);
            if (arrive <= 0) continue;
            // Subtracting 2.5 centres six balls: the offsets run from -345 to 345 units. Another
            // number of balls needs another middle value.
            var home = row + new Vector2((i - 2.5f) * spacing, 0);
            // Each ball drops in from above on an arc and bounces once into place.
            var start = home + new Vector2((i - 2.5f) * 120 * unit, -900 * unit);
            var pos = Vector2.Lerp(start, home, EaseOutBounce(arrive));
            // Glows start 0.18 s apart but last 0.5 s, so neighbouring balls overlap.
            float glow = Segment(t, 2.4f + 0.18f * i, 2.4f + 0.18f * i + 0.5f);
            float pulse = glow > 0 && glow < 1 ? MathF.Sin(glow * MathF.PI) : 0f;
            float r = radius * (1f + 0.18f * pulse);
            DrawBall(renderer, pos, r, BallColors[i], BallNumbers[i], alpha, pulse);
        }
    }

    /// <summary>
    /// Paints back to front: glow, shadow, coloured ball, white disc, highlight, number. All sizes
    /// derive from r, so the number swells with the ball.
    /// </summary>
    private static void DrawBall(IRenderer renderer, Vector2 at, float r, Color color, int number, float alpha, float glow)
    {
        if (glow > 0) renderer.FillCircle(at, r * 1.35f, Theme.GoldLight.WithAlpha(0.3f * glow * alpha));
        renderer.FillCircle(at + new Vector2(0, r * 0.1f), r, new Color(0, 0, 0, 70).FadeBy(alpha));
        renderer.FillCircle(at, r, color.FadeBy(alpha));
        renderer.FillCircle(at, r * 0.62f, Color.White.FadeBy(alpha));
        renderer.FillCircle(at + new Vector2(-r * 0.45f, -r * 0.45f), r * 0.16f, Color.White.WithAlpha(0.6f * alpha));
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float size = r * 0.8f;
        var m = renderer.MeasureText(text, size, FontStyle.Bold);
        renderer.DrawText(text, at - m / 2, size, FontStyle.Bold, Theme.TextOnGold.FadeBy(alpha));
    }

    private static void DrawSparkles(IRenderer renderer, RectF rect, float unit, float t, float alpha)
    {
        float show = Segment(t, 2.0f, 2.6f);
        if (show <= 0) return;
        for (int i = 0; i < 14; i++)
        {
            // Fixed positions spread by a simple hash; each twinkles at its own phase.
            float fx = (i * 0.6180339f) % 1f, fy = (i * 0.3819660f + 0.13f) % 1f;
            var p = new Vector2(rect.X + fx * rect.Width, rect.Y + fy * rect.Height * 0.9f);
            // Runs from 0 to 1; it drives both radius, 4 to 9 units, and opacity, so a sparkle
            // vanishes at its smallest.
            float twinkle = 0.5f + 0.5f * MathF.Sin(t * 6f + i);
            renderer.FillCircle(p, (4 + 5 * twinkle) * unit, Theme.GoldLight.WithAlpha(0.6f * twinkle * show * alpha));
        }
    }

    /// <summary>
    /// Progress of t through a window, held at 0 before it and 1 after it: t = 0.9 in 0.5 to 1.3
    /// gives 0.5. The window must not be empty, as its length is the divisor.
    /// </summary>
    private static float Segment(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    /// <summary>
    /// Four parabola pieces that touch 1 at x = 1/2.75, 2/2.75, 2.5/2.75 and 1, with shrinking dips
    /// between. For x = 0.5 the second piece applies: x becomes about -0.045 and the result is
    /// 0.7656.
    /// </summary>
    private static float EaseOutBounce(float x)
    {
        const float n = 7.5625f, d = 2.75f;
        if (x < 1 / d) return n * x * x;
        if (x < 2 / d) { x -= 1.5f / d; return n * x * x + 0.75f; }
        if (x < 2.5f / d) { x -= 2.25f / d; return n * x * x + 0.9375f; }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }
}
