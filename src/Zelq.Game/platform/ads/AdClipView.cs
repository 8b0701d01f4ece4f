/*
 * Paints every frame from the playing time alone, keeping nothing between frames, so any moment
 * can be drawn on its own. DrawFrame lays down the sky and glow, then coins, balls and texts, each
 * over the one before. Positions and sizes are written for a 1080-wide picture and multiplied by
 * unit to suit the real width. Each part turns the time into its own progress from 0 to 1, and the
 * overall alpha is multiplied into every colour so that the whole clip fades together.
 */
using System.Numerics;
using Zelq.Engine.Animation;
using Zelq.Engine.Media;
using Zelq.Engine.Rendering;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Platform.Ads;

/// <summary>
/// The short clip of the in-window ad: coins rain over a glowing sky while six lottery balls pop up one
/// after another, then the headline and its line settle in.
/// </summary>
public sealed class AdClipView : ProceduralVideoView
{
    private static readonly Color[] BallColors =
    [
        Theme.Warm, Theme.Gold, Theme.Money, Color.Hex("#4F8DFF"), Theme.Danger, Color.Hex("#A66BFF"),
    ];
    /// <summary>
    /// Paired by index with BallColors, which needs at least as many entries. The centring in
    /// DrawBalls also counts on six balls.
    /// </summary>
    private static readonly int[] BallNumbers = [3, 11, 19, 27, 38, 45];
    private const int CoinCount = 18;

    public AdClipView(string name, double lengthSeconds) : base(name, lengthSeconds)
    {
        PlayOnEnable = true;
    }

    public string Headline { get; set; } = "";
    public string Subline { get; set; } = "";

    protected override void DrawFrame(IRenderer r, RectF rect, double seconds, long frameIndex, float alpha)
    {
        float t = (float)seconds;
        // At a width of 540 the unit is 0.5, so a ball radius of 66 is drawn as 33.
        float unit = rect.Width / 1080f;
        r.FillGradient(rect, 0, Color.Hex("#1B1060").FadeBy(alpha), Color.Hex("#5A1A8C").FadeBy(alpha), GradientDirection.Vertical);

        var glow = new Vector2(rect.Center.X, rect.Y + rect.Height * 0.42f);
        // Swings between 0.6 and 1 about every 1.6 seconds, and both glow circles grow and shrink
        // with it.
        float breathe = 0.8f + 0.2f * MathF.Sin(t * 4f);
        r.FillCircle(glow, 520 * unit * breathe, Theme.Gold.WithAlpha(0.06f * alpha));
        r.FillCircle(glow, 340 * unit * breathe, Theme.Warm.WithAlpha(0.08f * alpha));

        // The rain thins out toward the end, so the last frame is a clean end card.
        float rain = 1f - Math.Clamp((t - ((float)length - 1.4f)) / 1.2f, 0f, 1f);
        // In a 5-second clip the factor falls from 1 at 3.6 seconds to 0 at 4.8 seconds, after
        // which the coins are skipped.
        if (rain > 0) DrawCoins(r, rect, unit, t, alpha * rain);
        DrawBalls(r, glow, unit, t, alpha);
        DrawTexts(r, rect, unit, t, alpha);
    }

    private static void DrawCoins(IRenderer r, RectF rect, float unit, float t, float alpha)
    {
        for (int i = 0; i < CoinCount; i++)
        {
            // A fixed scatter per coin, so every showing of the clip looks the same.
            float lane = (i * 0.6180339f) % 1f;
            float speed = 380f + 140f * ((i * 0.37f) % 1f);
            // Delays wrap below 1.6 seconds: coin 5 starts at 1.45 seconds and coin 6 at about
            // 0.14.
            float start = (i * 0.29f) % 1.6f;
            float y = (t - start) * speed * unit - 120 * unit;
            // Skips coins that have not started or have fallen out. The 120-unit margin exceeds
            // the largest coin radius, just under 52, so none vanishes while in view.
            if (y < -120 * unit || y > rect.Height + 120 * unit) continue;
            float size = (30f + 22f * ((i * 0.53f) % 1f)) * unit;
            float wobble = 40 * unit * MathF.Sin(t * 2.5f + i);
            var at = new Vector2(rect.X + lane * rect.Width + wobble, rect.Y + y);
            Icons.Coin(r, new RectF(at.X - size, at.Y - size, 2 * size, 2 * size), alpha * 0.7f);
        }
    }

    private static void DrawBalls(IRenderer r, Vector2 center, float unit, float t, float alpha)
    {
        float radius = 66 * unit;
        float spacing = 156 * unit;
        for (int i = 0; i < BallNumbers.Length; i++)
        {
            // Ball i starts at 0.25 + 0.35 × i seconds and grows for 0.45, so the last begins at
            // 2.0 and is full size at 2.45.
            float pop = Math.Clamp((t - 0.25f - 0.35f * i) / 0.45f, 0f, 1f);
            if (pop <= 0) continue;
            // This easing passes 1 before settling, which makes the ball swell briefly beyond its
            // final size.
            float scale = Easing.OutBack(pop);
            float bob = 10 * unit * MathF.Sin(t * 3f + i * 0.9f);
            // Subtracting 2.5 centres the six balls on the glow: their offsets run from -390 to
            // 390 units.
            var at = center + new Vector2((i - 2.5f) * spacing, bob);
            float s = radius * scale;
            Icons.BallIn(r, new RectF(at.X - s, at.Y - s, 2 * s, 2 * s), alpha, BallColors[i]);
            string number = BallNumbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            float size = 60 * unit * scale;
            var measured = r.MeasureText(number, size, FontStyle.Bold);
            // Half the measured size is taken off because the text is placed by its top-left
            // corner.
            r.DrawText(number, at - measured / 2, size, FontStyle.Bold, Theme.TextOnGold.FadeBy(alpha));
        }
    }

    private void DrawTexts(IRenderer r, RectF rect, float unit, float t, float alpha)
    {
        float headline = Math.Clamp((t - 1.2f) / 0.6f, 0f, 1f);
        float subline = Math.Clamp((t - 1.8f) / 0.6f, 0f, 1f);
        // The subline starts 0.6 seconds after the headline, so leaving here cannot skip a visible
        // subline.
        if (headline <= 0) return;
        // Leaves 900 units for text, 30 less than the plate on each side.
        float maxWidth = rect.Width - 2 * 90 * unit;
        var plate = new RectF(rect.X + 60 * unit, rect.Y + rect.Height * 0.56f, rect.Width - 120 * unit, 250 * unit);
        r.FillRoundedRect(plate, 40 * unit, Theme.Bar.WithAlpha(0.75f * alpha * headline));

        if (Headline.Length > 0)
        {
            float size = Fit(r, Headline, 84 * unit, maxWidth, FontStyle.Bold);
            var measured = r.MeasureText(Headline, size, FontStyle.Bold);
            // The headline starts 40 units low and rises to its place as it fades in.
            var at = new Vector2(rect.Center.X - measured.X / 2, plate.Y + 40 * unit + (1 - Easing.OutCubic(headline)) * 40 * unit);
            // A darker copy 5 units lower goes first, so the gold text drawn over it looks raised.
            r.DrawText(Headline, at + new Vector2(0, 5 * unit), size, FontStyle.Bold, Theme.GoldDark.WithAlpha(alpha * headline));
            r.DrawText(Headline, at, size, FontStyle.Bold, Theme.Gold.WithAlpha(alpha * headline));
        }
        if (subline > 0 && Subline.Length > 0)
        {
            float size = Fit(r, Subline, 48 * unit, maxWidth, FontStyle.Regular);
            var measured = r.MeasureText(Subline, size, FontStyle.Regular);
            r.DrawText(Subline, new Vector2(rect.Center.X - measured.X / 2, plate.Y + 160 * unit), size, FontStyle.Regular,
                Theme.TextSoft.WithAlpha(alpha * subline));
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the width.</summary>
    private static float Fit(IRenderer r, string text, float size, float maxWidth, FontStyle style)
    {
        float width = r.MeasureText(text, size, style).X;
        // Takes width to grow in proportion to size: text 1200 wide at size 84 fits 900 at size
        // 63. A width of zero or less keeps the size and never reaches the division.
        return width <= maxWidth || width <= 0 ? size : size * maxWidth / width;
    }
}
