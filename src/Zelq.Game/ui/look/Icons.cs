/*
 * Paints vector icons through an IRenderer. Nearly all painters first reduce the rectangle to a
 * centre and a half-size s, then place shapes at fractions of s, so an icon scales with its
 * rectangle and stays centred. Shapes are painted back to front, so the order of the calls decides
 * what covers what. The methods keep no state between calls, and the caller's alpha goes into each
 * colour. Painters that take only renderer, rectangle and alpha can be handed over as an
 * IconPainter, for example to IconView; those that need a colour or a flag as well must be wrapped
 * in a lambda.
 */
using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Game.Ui.Look;

/// <summary>Draws an icon into a rectangle at a given opacity.</summary>
public delegate void IconPainter(IRenderer renderer, RectF rect, float alpha);

/// <summary>The game's icons, drawn from shapes so they stay sharp at every window size.</summary>
public static class Icons
{
    /// <summary>
    /// S is half the shorter side: a 100 by 60 rectangle gives 30, so an icon drawn within s of the
    /// centre fits both ways and leaves the longer side with empty margins.
    /// </summary>
    private static (Vector2 C, float S) Fit(RectF rect) => (rect.Center, Math.Min(rect.Width, rect.Height) / 2f);

    /// <summary>
    /// Turns a clock-like angle into a point around c; gear teeth, star points and spinner caps
    /// rely on it matching the angles passed to FillRing.
    /// </summary>
    private static Vector2 Polar(Vector2 c, float radius, float degrees)
    {
        // Degrees clockwise from the top, as the renderer's rings use them.
        float a = (degrees - 90f) * MathF.PI / 180f;
        // Y grows downwards, so 0 degrees becomes -90 and gives (0, -1), straight up, while 90
        // degrees gives (1, 0), to the right.
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// The corners must follow the outline in order, either way round, and the shape must be
    /// convex; swapping two neighbours would make the triangles overlap and leave part of the shape
    /// empty.
    /// </summary>
    private static void Quad(IRenderer r, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // Both triangles share the diagonal from a to c, which joins them into one surface.
        r.FillTriangle(a, b, c, color);
        r.FillTriangle(a, c, d, color);
    }

    /// <summary>
    /// CurrencySprites uses this for coins inside texts, and GetCoins draws it as its base.
    /// </summary>
    public static void Coin(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        // The dark disc sits 0.06s lower and shows below the gold one as the coin's edge. It
        // reaches 1.06s down, slightly past a square rectangle.
        r.FillCircle(c + new Vector2(0, s * 0.06f), s, Theme.GoldDark.FadeBy(alpha));
        r.FillCircle(c, s * 0.94f, Theme.Gold.FadeBy(alpha));
        r.FillRing(c, s * 0.66f, s * 0.74f, 0, 360, Theme.GoldDark.WithAlpha(0.55f * alpha));
        Star(r, c, s * 0.46f, s * 0.2f, Theme.GoldLight.FadeBy(alpha));
        // A glint on the upper left: 300 to 350 degrees runs clockwise and stops just before the
        // top.
        r.FillRing(c, s * 0.8f, s * 0.88f, 300, 350, Color.White.WithAlpha(0.55f * alpha));
    }

    /// <summary>
    /// Each point is two triangles from the centre to the tip, one on either side, so the concave
    /// outline needs no polygon fill.
    /// </summary>
    private static void Star(IRenderer r, Vector2 c, float outer, float inner, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            var tip = Polar(c, outer, i * 72f);
            // The inner corners lie halfway between tips, 36 degrees to each side. For i = 1 the
            // tip is at 72 and the corners at 36 and 108; the next point starts at 108 too, so no
            // gap opens.
            var left = Polar(c, inner, i * 72f - 36f);
            var right = Polar(c, inner, i * 72f + 36f);
            r.FillTriangle(c, left, tip, color);
            r.FillTriangle(c, tip, right, color);
        }
    }

    public static void Money(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        // The note is 2s wide and 1.24s high, so it spans the full width of a square rectangle and
        // leaves room above and below.
        var note = new RectF(c.X - s, c.Y - s * 0.62f, 2 * s, s * 1.24f);
        // The same shape 0.08s lower goes first, so only its bottom edge stays visible, as the
        // note's thickness.
        r.FillRoundedRect(new RectF(note.X, note.Y + s * 0.08f, note.Width, note.Height), s * 0.16f, Theme.MoneyDark.FadeBy(alpha));
        r.FillRoundedRect(note, s * 0.16f, Theme.Money.FadeBy(alpha));
        r.StrokeRoundedRect(note.Inset(s * 0.12f), s * 0.1f, s * 0.06f, Color.White.WithAlpha(0.45f * alpha));
        r.FillCircle(c, s * 0.3f, Theme.MoneyDark.FadeBy(alpha));
        r.FillCircle(c, s * 0.2f, Color.Hex("#B8F7D8").FadeBy(alpha));
        r.FillCircle(new Vector2(note.X + s * 0.36f, c.Y), s * 0.08f, Theme.MoneyDark.FadeBy(alpha));
        r.FillCircle(new Vector2(note.Right - s * 0.36f, c.Y), s * 0.08f, Theme.MoneyDark.FadeBy(alpha));
    }

    /// <summary>An "i" for buttons that open facts and rules.</summary>
    public static void Info(IRenderer r, RectF rect, float alpha)
    {
        // These two lines give the same centre and half-size as Fit.
        var c = rect.Center;
        float s = Math.Min(rect.Width, rect.Height) / 2;
        var w = Theme.Text.FadeBy(alpha);
        r.FillCircle(c + new Vector2(0, -s * 0.55f), s * 0.16f, w);
        r.DrawLine(c + new Vector2(0, -s * 0.15f), c + new Vector2(0, s * 0.7f), s * 0.26f, w);
    }

    public static void Gear(IRenderer r, RectF rect, float alpha) => GearIn(r, rect, Theme.TextSoft.FadeBy(alpha));

    /// <summary>
    /// The colour comes in already faded, so there is no alpha parameter to apply here.
    /// </summary>
    private static void GearIn(IRenderer r, RectF rect, Color color)
    {
        var (c, s) = Fit(rect);
        // The ring leaves a real hole of 0.3s in the middle, through which the background shows.
        r.FillRing(c, s * 0.3f, s * 0.68f, 0, 360, color);
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            // A tooth tapers from 13 degrees either side at its foot to 9 at its top; the second
            // one, at 45 degrees, stands on 32 to 58. The foot at 0.6s lies inside the ring's
            // outer edge of 0.68s, which hides the seam.
            Quad(r, Polar(c, s * 0.6f, a - 13), Polar(c, s * 0.98f, a - 9), Polar(c, s * 0.98f, a + 9), Polar(c, s * 0.6f, a + 13), color);
        }
    }

    public static void ArrowLeft(IRenderer r, RectF rect, float alpha) => Chevron(r, rect, alpha, -1);
    public static void ArrowRight(IRenderer r, RectF rect, float alpha) => Chevron(r, rect, alpha, 1);

    /// <summary>
    /// The direction is a sign, -1 for left and 1 for right; it mirrors the x offsets, and another
    /// value would stretch the arrow.
    /// </summary>
    private static void Chevron(IRenderer r, RectF rect, float alpha, int direction)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        var tip = c + new Vector2(direction * s * 0.35f, 0);
        float thickness = s * 0.22f;
        r.DrawLine(tip, c + new Vector2(-direction * s * 0.3f, -s * 0.6f), thickness, color);
        r.DrawLine(tip, c + new Vector2(-direction * s * 0.3f, s * 0.6f), thickness, color);
        // Two thick lines meeting at an angle leave a notch on the outside; a disc of half their
        // thickness fills it.
        r.FillCircle(tip, thickness / 2, color);
    }

    public static void Close(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        float d = s * 0.42f, w = s * 0.2f;
        r.DrawLine(c + new Vector2(-d, -d), c + new Vector2(d, d), w, color);
        r.DrawLine(c + new Vector2(d, -d), c + new Vector2(-d, d), w, color);
    }

    public static void Check(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        r.FillCircle(c, s, Theme.Money.FadeBy(alpha));
        var color = Color.White.FadeBy(alpha);
        // Both strokes share this point, the lowest of the tick, so moving it keeps them joined.
        var knee = c + new Vector2(-s * 0.12f, s * 0.32f);
        r.DrawLine(c + new Vector2(-s * 0.46f, 0), knee, s * 0.18f, color);
        r.DrawLine(knee, c + new Vector2(s * 0.5f, -s * 0.36f), s * 0.18f, color);
    }

    public static void Cross(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        r.FillCircle(c, s, Theme.Danger.FadeBy(alpha));
        var color = Color.White.FadeBy(alpha);
        float d = s * 0.38f;
        r.DrawLine(c + new Vector2(-d, -d), c + new Vector2(d, d), s * 0.18f, color);
        r.DrawLine(c + new Vector2(d, -d), c + new Vector2(-d, d), s * 0.18f, color);
    }

    /// <summary>A lottery ball: the menu's Lottery icon.</summary>
    public static void Ball(IRenderer r, RectF rect, float alpha) => BallIn(r, rect, alpha, Theme.Warm);

    /// <summary>
    /// Takes the ball's colour from the caller; the white disc of 0.56s leaves a coloured band
    /// around it, and the glint lies within that band.
    /// </summary>
    public static void BallIn(IRenderer r, RectF rect, float alpha, Color color)
    {
        var (c, s) = Fit(rect);
        r.FillCircle(c, s, color.FadeBy(alpha));
        r.FillCircle(c, s * 0.56f, Color.White.FadeBy(alpha));
        r.FillRing(c, s * 0.72f, s * 0.86f, 290, 345, Color.White.WithAlpha(0.6f * alpha));
    }

    public static void Ticket(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.TextSoft.FadeBy(alpha);
        var body = new RectF(c.X - s, c.Y - s * 0.62f, 2 * s, s * 1.24f);
        r.StrokeRoundedRect(body, s * 0.18f, s * 0.13f, color);
        // The four dots mark the tear line. They start at -0.36s from the centre and step by 0.24s
        // to +0.36s, so the column is centred in height.
        for (int i = 0; i < 4; i++)
            r.FillCircle(new Vector2(c.X + s * 0.3f, body.Y + s * 0.26f + i * s * 0.24f), s * 0.06f, color);
        r.FillRoundedRect(new RectF(body.X + s * 0.3f, c.Y - s * 0.2f, s * 0.6f, s * 0.14f), s * 0.07f, color);
        r.FillRoundedRect(new RectF(body.X + s * 0.3f, c.Y + s * 0.08f, s * 0.42f, s * 0.14f), s * 0.07f, color);
    }

    public static void GetCoins(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        // The coin's half-size is 0.8s and its centre lies 0.1s to the left, which makes room for
        // the badge.
        Coin(r, new RectF(c.X - s * 0.9f, c.Y - s * 0.8f, s * 1.6f, s * 1.6f), alpha);
        var badge = c + new Vector2(s * 0.55f, s * 0.5f);
        // Must come after the coin, whose lower right the badge covers; its right edge is at 0.55s
        // + 0.42s = 0.97s, still inside the square.
        r.FillCircle(badge, s * 0.42f, Theme.Money.FadeBy(alpha));
        var w = Color.White.FadeBy(alpha);
        r.DrawLine(badge - new Vector2(s * 0.22f, 0), badge + new Vector2(s * 0.22f, 0), s * 0.12f, w);
        r.DrawLine(badge - new Vector2(0, s * 0.22f), badge + new Vector2(0, s * 0.22f), s * 0.12f, w);
    }

    public static void Trophy(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.TextSoft.FadeBy(alpha);
        // Cup, handles, stem and base
        Quad(r, c + new Vector2(-s * 0.62f, -s * 0.8f), c + new Vector2(s * 0.62f, -s * 0.8f),
            c + new Vector2(s * 0.3f, s * 0.1f), c + new Vector2(-s * 0.3f, s * 0.1f), color);
        // Rounds the bottom of the cup and reaches down to 0.27s, past the stem's top at 0.2s, so
        // cup and stem join.
        r.FillCircle(c + new Vector2(0, -s * 0.05f), s * 0.32f, color);
        // Only the outer half of each handle is drawn: 180 to 360 degrees is the left side, 0 to
        // 180 the right.
        r.FillRing(c + new Vector2(-s * 0.62f, -s * 0.42f), s * 0.18f, s * 0.3f, 180, 360, color);
        r.FillRing(c + new Vector2(s * 0.62f, -s * 0.42f), s * 0.18f, s * 0.3f, 0, 180, color);
        r.FillRect(new RectF(c.X - s * 0.1f, c.Y + s * 0.2f, s * 0.2f, s * 0.36f), color);
        r.FillRoundedRect(new RectF(c.X - s * 0.5f, c.Y + s * 0.56f, s, s * 0.26f), s * 0.08f, color);
    }

    public static void SoundOn(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        Speaker(r, c, s, color);
        // Both waves run from 40 to 140 degrees, centred on 90, so they open to the right, away
        // from the speaker.
        r.FillRing(c + new Vector2(s * 0.05f, 0), s * 0.42f, s * 0.56f, 40, 140, color);
        r.FillRing(c + new Vector2(s * 0.05f, 0), s * 0.72f, s * 0.86f, 40, 140, color);
    }

    public static void SoundOff(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        Speaker(r, c, s, color);
        // The cross is centred where SoundOn has its waves and spans 0.35s to 0.85s, clear of the
        // cone that ends at -0.05s.
        var x = c + new Vector2(s * 0.6f, 0);
        r.DrawLine(x + new Vector2(-s * 0.25f, -s * 0.25f), x + new Vector2(s * 0.25f, s * 0.25f), s * 0.14f, Theme.Danger.FadeBy(alpha));
        r.DrawLine(x + new Vector2(s * 0.25f, -s * 0.25f), x + new Vector2(-s * 0.25f, s * 0.25f), s * 0.14f, Theme.Danger.FadeBy(alpha));
    }

    /// <summary>
    /// Shared by SoundOn and SoundOff so that the speaker stays put when one icon replaces the
    /// other. The box ends at -0.45s and the cone starts at -0.5s, an overlap that closes the seam.
    /// </summary>
    private static void Speaker(IRenderer r, Vector2 c, float s, Color color)
    {
        r.FillRoundedRect(new RectF(c.X - s * 0.85f, c.Y - s * 0.28f, s * 0.4f, s * 0.56f), s * 0.06f, color);
        Quad(r, c + new Vector2(-s * 0.5f, -s * 0.28f), c + new Vector2(-s * 0.05f, -s * 0.7f),
            c + new Vector2(-s * 0.05f, s * 0.7f), c + new Vector2(-s * 0.5f, s * 0.28f), color);
    }

    public static void Mail(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        var env = new RectF(c.X - s * 0.9f, c.Y - s * 0.6f, s * 1.8f, s * 1.2f);
        r.StrokeRoundedRect(env, s * 0.12f, s * 0.12f, color);
        // The two flap lines meet 0.1s below the centre and start a little inside the top corners,
        // on the outline's stroke.
        r.DrawLine(new Vector2(env.X + s * 0.12f, env.Y + s * 0.15f), c + new Vector2(0, s * 0.1f), s * 0.12f, color);
        r.DrawLine(new Vector2(env.Right - s * 0.12f, env.Y + s * 0.15f), c + new Vector2(0, s * 0.1f), s * 0.12f, color);
    }

    public static void Document(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        var page = new RectF(c.X - s * 0.62f, c.Y - s * 0.85f, s * 1.24f, s * 1.7f);
        r.StrokeRoundedRect(page, s * 0.12f, s * 0.12f, color);
        for (int i = 0; i < 4; i++)
            r.FillRoundedRect(new RectF(page.X + s * 0.28f, page.Y + s * 0.38f + i * s * 0.28f, i == 3 ? s * 0.4f : s * 0.68f, s * 0.1f), s * 0.05f, color);
    }

    public static void Shield(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        Quad(r, c + new Vector2(-s * 0.7f, -s * 0.75f), c + new Vector2(s * 0.7f, -s * 0.75f),
            c + new Vector2(s * 0.7f, 0), c + new Vector2(-s * 0.7f, 0), color);
        // Shares its top edge with the bottom of the block above and narrows to the shield's
        // point.
        r.FillTriangle(c + new Vector2(-s * 0.7f, 0), c + new Vector2(s * 0.7f, 0), c + new Vector2(0, s * 0.9f), color);
        var knee = c + new Vector2(-s * 0.08f, s * 0.2f);
        // The tick takes the card colour, so on a card it looks cut out of the shield.
        var mark = Theme.Card.FadeBy(alpha);
        r.DrawLine(c + new Vector2(-s * 0.36f, -s * 0.1f), knee, s * 0.14f, mark);
        r.DrawLine(knee, c + new Vector2(s * 0.38f, -s * 0.36f), s * 0.14f, mark);
    }

    public static void Globe(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        float w = s * 0.1f;
        r.StrokeCircle(c, s * 0.86f, s * 0.12f, color);
        r.DrawLine(c + new Vector2(-s * 0.82f, 0), c + new Vector2(s * 0.82f, 0), w, color);
        // At 0.44s from the centre a circle of 0.86s is about 0.74s wide to each side, so a
        // half-length of 0.66s keeps the line from sticking out.
        r.DrawLine(c + new Vector2(-s * 0.66f, -s * 0.44f), c + new Vector2(s * 0.66f, -s * 0.44f), w, color);
        r.DrawLine(c + new Vector2(-s * 0.66f, s * 0.44f), c + new Vector2(s * 0.66f, s * 0.44f), w, color);
        // The meridian: an upright ellipse, drawn as short strokes.
        const int segments = 24;
        // The top of the ellipse; the loop starts at 1 because this is point 0, and runs to 24
        // inclusive to return here and close the curve. Each step is 15 degrees, so i = 6 lies at
        // the far right, 0.4s out.
        var previous = c + new Vector2(0, -s * 0.84f);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.PI * 2 / segments;
            var point = c + new Vector2(MathF.Sin(a) * s * 0.4f, -MathF.Cos(a) * s * 0.84f);
            r.DrawLine(previous, point, w, color);
            previous = point;
        }
    }

    public static void People(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Text.FadeBy(alpha);
        // The person behind goes first, at 0.7 of the fade, so that the one in front covers it and
        // stands out; an alpha of 0.5 gives 0.35 here.
        r.FillCircle(c + new Vector2(-s * 0.35f, -s * 0.35f), s * 0.26f, color.WithAlpha(0.7f * alpha));
        r.FillRoundedRect(new RectF(c.X - s * 0.85f, c.Y + s * 0.02f, s * 0.9f, s * 0.6f), s * 0.3f, color.WithAlpha(0.7f * alpha));
        r.FillCircle(c + new Vector2(s * 0.25f, -s * 0.25f), s * 0.3f, color);
        r.FillRoundedRect(new RectF(c.X - s * 0.3f, c.Y + s * 0.15f, s * 1.1f, s * 0.7f), s * 0.34f, color);
    }

    public static void Clock(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        var color = Theme.Gold.FadeBy(alpha);
        r.StrokeCircle(c, s * 0.85f, s * 0.14f, color);
        // A longer hand up and a shorter one to the right show three o'clock; the disc at the
        // centre covers their joint.
        r.DrawLine(c, c + new Vector2(0, -s * 0.5f), s * 0.13f, color);
        r.DrawLine(c, c + new Vector2(s * 0.38f, 0), s * 0.13f, color);
        r.FillCircle(c, s * 0.1f, color);
    }

    /// <summary>A person silhouette in the given colour: the gender options.</summary>
    public static void Person(IRenderer r, RectF rect, float alpha, Color color, bool skirt)
    {
        var (c, s) = Fit(rect);
        var paint = color.FadeBy(alpha);
        // Both bodies end at 0.9s below the centre, so the two figures stand on the same line when
        // shown side by side.
        r.FillCircle(c + new Vector2(0, -s * 0.52f), s * 0.3f, paint);
        if (skirt)
            r.FillTriangle(c + new Vector2(0, -s * 0.2f), c + new Vector2(s * 0.62f, s * 0.9f), c + new Vector2(-s * 0.62f, s * 0.9f), paint);
        else
            r.FillRoundedRect(new RectF(c.X - s * 0.48f, c.Y - s * 0.16f, s * 0.96f, s * 1.06f), s * 0.3f, paint);
    }

    /// <summary>The waiting arc; it turns with a <see cref="Spin"/>.</summary>
    public static void Spinner(IRenderer r, RectF rect, float alpha)
    {
        var (c, s) = Fit(rect);
        // A faint full ring goes underneath as the track, and the bright arc covers 250 of its 360
        // degrees.
        r.FillRing(c, s * 0.72f, s, 0, 360, Theme.Gold.WithAlpha(0.18f * alpha));
        r.FillRing(c, s * 0.72f, s, 0, 250, Theme.Gold.FadeBy(alpha));
        // The discs round the arc's ends: 0.86s is the middle of the band from 0.72s to s, and
        // 0.14s is half its width. Their angles must follow the arc's 250 and 0.
        r.FillCircle(Polar(c, s * 0.86f, 250), s * 0.14f, Theme.Gold.FadeBy(alpha));
        r.FillCircle(Polar(c, s * 0.86f, 0), s * 0.14f, Theme.Gold.FadeBy(alpha));
    }
}
