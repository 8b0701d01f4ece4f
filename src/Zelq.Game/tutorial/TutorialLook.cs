using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Tutorial;

/// <summary>The tutorial's own pictures, drawn from shapes like the game's icons.</summary>
public static class TutorialLook
{
    /// <summary>Where the tip of the pointing finger lies in the hand's rectangle (fractions).</summary>
    public static readonly Vector2 FingerTip = new(0.4f, 0.03f);

    private static readonly Color Skin = Color.Hex("#FFF4E6");
    private static readonly Color Edge = Color.Hex("#2A1C55");
    private static readonly Color Cuff = Theme.Gold;

    /// <summary>A hand pointing up with its index finger, its tip at <see cref="FingerTip"/>.</summary>
    public static void Hand(IRenderer r, RectF rect, float alpha)
    {
        float w = rect.Width, h = rect.Height;
        RectF Part(float x0, float y0, float x1, float y1) => new(rect.X + x0 * w, rect.Y + y0 * h, (x1 - x0) * w, (y1 - y0) * h);
        float edge = Math.Max(3f, w * 0.05f);
        var outline = Edge.FadeBy(alpha);
        var skin = Skin.FadeBy(alpha);

        var finger = Part(0.3f, 0.02f, 0.5f, 0.62f);
        var palm = Part(0.22f, 0.4f, 0.9f, 0.88f);
        var thumb = Part(0.04f, 0.52f, 0.4f, 0.72f);
        var knuckles = new[] { Part(0.48f, 0.38f, 0.66f, 0.58f), Part(0.62f, 0.42f, 0.8f, 0.6f), Part(0.75f, 0.47f, 0.91f, 0.64f) };
        var cuff = Part(0.3f, 0.84f, 0.86f, 0.98f);

        foreach (var part in knuckles.Append(finger).Append(palm).Append(thumb))
            r.FillRoundedRect(part.Inset(-edge), Math.Min(part.Width, part.Height) / 2f + edge, outline);
        r.FillRoundedRect(cuff.Inset(-edge), h * 0.04f + edge, outline);

        r.FillRoundedRect(palm, w * 0.16f, skin);
        r.FillRoundedRect(thumb, thumb.Height / 2f, skin);
        foreach (var k in knuckles) r.FillRoundedRect(k, k.Width / 2f, skin);
        r.FillRoundedRect(finger, finger.Width / 2f, skin);
        r.FillRoundedRect(cuff, h * 0.04f, Cuff.FadeBy(alpha));
        // A little shine on the fingernail.
        r.FillRoundedRect(Part(0.35f, 0.06f, 0.45f, 0.16f), w * 0.04f, Color.White.WithAlpha(0.8f * alpha));
    }
}
