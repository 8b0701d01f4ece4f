using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A filled shape or a texture: rectangle (optionally rounded), circle or ring, in one colour or a
/// two-colour gradient, with an optional soft shadow and outline. A fill amount shows only part of
/// it (horizontally, vertically or as a radial sweep), which progress bars and timers use.
/// </summary>
public class ImageView : GraphicView
{
    private float fillAmount = 1f;

    public ImageView(string? name = null) : base(name) { }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius of a rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Thickness of a ring, measured inwards from its outer edge.</summary>
    public float RingThickness { get; set; } = 12f;

    /// <summary>When set, the shape is a gradient from <see cref="RectView.Color"/> to this colour.</summary>
    public Color? GradientColor { get; set; }
    public GradientDirection GradientDirection { get; set; } = GradientDirection.Vertical;

    /// <summary>When set, the texture is drawn (tinted by the colour) instead of the shape.</summary>
    public ITexture? Texture { get; set; }
    /// <summary>The part of the texture to draw, in pixels; the whole texture when null.</summary>
    public RectF? SourceRect { get; set; }
    /// <summary>Fits the texture inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 96);
    public Vector2 ShadowOffset { get; set; } = new(0, 10);
    /// <summary>How far the shadow fades out beyond the shape's edge.</summary>
    public float ShadowSoftness { get; set; } = 18f;

    /// <summary>When set with a positive thickness, an outline is drawn over the shape.</summary>
    public Color? OutlineColor { get; set; }
    public float OutlineThickness { get; set; }

    // ---------------------------------------------------------------- drawing

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        if (Shadow && ShadowColor.A > 0) DrawShadow(renderer, rect, alpha);

        if (FillMethod == FillMethod.None || FillAmount >= 1f)
            DrawBody(renderer, rect, alpha);
        else if (FillAmount > 0f)
            DrawFilled(renderer, rect, alpha);

        if (OutlineColor is Color outline && OutlineThickness > 0 && outline.A > 0)
        {
            var c = Paint(outline, alpha);
            if (Shape == ImageShape.Rectangle)
                renderer.StrokeRoundedRect(rect, CornerRadius, OutlineThickness, c);
            else
                renderer.StrokeCircle(rect.Center, CircleRadius(rect), OutlineThickness, c);
        }
    }

    private static float CircleRadius(RectF rect) => Math.Min(rect.Width, rect.Height) / 2f;

    private void DrawShadow(IRenderer renderer, RectF rect, float alpha)
    {
        // Stacked translucent layers growing outwards approximate a blurred edge.
        const int layers = 5;
        var layer = ShadowColor.FadeBy(alpha / layers);
        var shifted = new RectF(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
        for (int i = layers; i >= 1; i--)
        {
            float grow = ShadowSoftness * i / layers;
            if (Shape == ImageShape.Rectangle)
                renderer.FillRoundedRect(shifted.Inset(-grow), CornerRadius + grow, layer);
            else
                renderer.FillCircle(shifted.Center, CircleRadius(rect) + grow, layer);
        }
    }

    private void DrawBody(IRenderer renderer, RectF rect, float alpha)
    {
        var color = Paint(Color, alpha);
        if (Texture != null)
        {
            var source = FullSource(Texture);
            renderer.DrawTexture(Texture, source, TextureRect(rect, source), color);
            return;
        }
        if (color.A == 0 && (GradientColor is not { } g || g.A == 0)) return;
        switch (Shape)
        {
            case ImageShape.Circle:
                if (GradientColor is Color to)
                {
                    float r = CircleRadius(rect);
                    var square = new RectF(rect.Center.X - r, rect.Center.Y - r, 2 * r, 2 * r);
                    renderer.FillGradient(square, r, color, Paint(to, alpha), GradientDirection);
                }
                else
                {
                    renderer.FillCircle(rect.Center, CircleRadius(rect), color);
                }
                break;
            case ImageShape.Ring:
                float outer = CircleRadius(rect);
                renderer.FillRing(rect.Center, Math.Max(0, outer - RingThickness), outer, 0, 360, color);
                break;
            default:
                if (GradientColor is Color end)
                    renderer.FillGradient(rect, CornerRadius, color, Paint(end, alpha), GradientDirection);
                else if (CornerRadius > 0)
                    renderer.FillRoundedRect(rect, CornerRadius, color);
                else
                    renderer.FillRect(rect, color);
                break;
        }
    }

    private RectF FullSource(ITexture texture) => SourceRect ?? new RectF(0, 0, texture.Width, texture.Height);

    private RectF TextureRect(RectF rect, RectF source)
    {
        if (!PreserveAspect || source.Width <= 0 || source.Height <= 0) return rect;
        float scale = Math.Min(rect.Width / source.Width, rect.Height / source.Height);
        float w = source.Width * scale, h = source.Height * scale;
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    private void DrawFilled(IRenderer renderer, RectF rect, float alpha)
    {
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(renderer, rect, alpha);
            return;
        }
        if (Texture != null)
        {
            // Cut the texture itself, so the visible part stays exact whatever the transform.
            var source = FullSource(Texture);
            var dest = TextureRect(rect, source);
            renderer.DrawTexture(Texture, LinearPart(source), LinearPart(dest), Paint(Color, alpha));
            return;
        }
        if (Shape == ImageShape.Rectangle && CornerRadius <= 0 && GradientColor == null)
        {
            renderer.FillRect(LinearPart(rect), Paint(Color, alpha));
            return;
        }
        // Shapes with curves or gradients keep their full look and are cut by a clip.
        renderer.PushClip(LinearPart(rect).Transform(WorldMatrix));
        try
        {
            DrawBody(renderer, rect, alpha);
        }
        finally
        {
            renderer.PopClip();
        }
    }

    /// <summary>The part of a rectangle that a horizontal or vertical fill shows.</summary>
    internal RectF LinearPart(RectF r)
    {
        float f = FillAmount;
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f;
            return FillOrigin == FillOrigin.Top
                ? new RectF(r.X, r.Y, r.Width, h)
                : new RectF(r.X, r.Bottom - h, r.Width, h);
        }
        float w = r.Width * f;
        return FillOrigin == FillOrigin.Right
            ? new RectF(r.Right - w, r.Y, w, r.Height)
            : new RectF(r.X, r.Y, w, r.Height);
    }

    /// <summary>The sweep of a radial fill: start and end angle, degrees clockwise from the top.</summary>
    internal (float Start, float End) RadialSweep()
    {
        float origin = FillOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        float sweep = 360f * FillAmount;
        if (FillClockwise) return (origin, origin + sweep);
        float start = origin - sweep;
        if (start < 0) start += 360f;
        return (start, start + sweep);
    }

    private void DrawRadial(IRenderer renderer, RectF rect, float alpha)
    {
        var color = Paint(Color, alpha);
        var (start, end) = RadialSweep();
        switch (Shape)
        {
            case ImageShape.Circle:
                renderer.FillRing(rect.Center, 0, CircleRadius(rect), start, end, color);
                break;
            case ImageShape.Ring:
                float outer = CircleRadius(rect);
                renderer.FillRing(rect.Center, Math.Max(0, outer - RingThickness), outer, start, end, color);
                break;
            default:
                // A fan of triangles from the centre to the rectangle's edge, corners included.
                // (Textures have no sector cut in the renderer; a radial texture shows this fan in its colour.)
                var c = rect.Center;
                var previous = EdgePoint(rect, start);
                foreach (var angle in FanAngles(rect, start, end))
                {
                    var next = EdgePoint(rect, angle);
                    renderer.FillTriangle(c, previous, next, color);
                    previous = next;
                }
                break;
        }
    }

    private static IEnumerable<float> FanAngles(RectF rect, float start, float end)
    {
        float corner = MathF.Atan2(rect.Width / 2, rect.Height / 2) * 180f / MathF.PI;
        float[] corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        for (float turn = MathF.Floor(start / 360f) * 360f; turn < end; turn += 360f)
            foreach (var a in corners)
                if (turn + a > start && turn + a < end)
                    yield return turn + a;
        yield return end;
    }

    private static Vector2 EdgePoint(RectF rect, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float hw = rect.Width / 2, hh = rect.Height / 2;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(d.Y);
        return rect.Center + d * Math.Min(tx, ty);
    }

    // ---------------------------------------------------------------- hit testing

    protected override bool HitsShape(Vector2 local, RectF rect)
    {
        if (Shape == ImageShape.Rectangle || Texture != null) return true;
        float r = CircleRadius(rect);
        return Vector2.DistanceSquared(local, rect.Center) <= r * r;
    }
}
