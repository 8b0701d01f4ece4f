using System.Numerics;
using Raylib_cs;
using Zelq.Engine.Rendering;
using Color = Zelq.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Zelq.Engine.Raylib;

/// <summary>
/// Draws the canvas into the window. Shapes come in the local space of the pushed transform; that
/// transform, times the canvas-to-window scale, goes to the native batcher, which applies it to
/// every vertex, so rotated and scaled views draw exactly and text stays vector-placed. Clips become
/// scissor rectangles in window pixels.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    private const int DrawModeQuads = 0x0007;

    private readonly RaylibFont regular;
    private readonly RaylibFont bold;
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<RectF> clips = new();
    private readonly List<Vector2> outer = new();
    private readonly List<Vector2> inner = new();
    private readonly List<Vector2> innerEdge = new();
    private readonly List<Vector2> innerFade = new();
    private Letterbox letterbox;
    private Matrix3x2 current = Matrix3x2.Identity;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private float screenScale = 1f;
    // Canvas to target: the letterbox's mapping, or none while pictures are rasterised into the atlas.
    private Matrix3x2 canvasToTarget = Matrix3x2.Identity;
    private bool paintingPictures;
    // The blend the shapes and text use, and the one set now (stamps of pictures use their own).
    private BlendMode baseBlend = BlendMode.Alpha;
    private BlendMode blend = BlendMode.Alpha;

    public RaylibRenderer(RaylibFont regular, RaylibFont bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>True between <see cref="BeginCanvas"/> and <see cref="EndCanvas"/>.</summary>
    public bool InCanvas { get; private set; }

    /// <summary>Where pictures are kept rasterised; without one, every picture is drawn.</summary>
    public PictureAtlas? Pictures { get; set; }

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// Starts drawing the canvas; nothing is drawn outside its letterboxed area, nor outside
    /// <paramref name="area"/> (canvas units) when one is given.
    /// </summary>
    public void BeginCanvas(Letterbox box, RectF? area = null)
    {
        letterbox = box;
        canvasToTarget = box.CanvasToScreenMatrix;
        transforms.Clear();
        clips.Clear();
        InCanvas = true;
        Rlgl.DisableBackfaceCulling(); // mirrored views flip the winding of their triangles
        Rlgl.PushMatrix();
        SetTransform(Matrix3x2.Identity);
        var whole = new RectF(0, 0, box.CanvasSize.X, box.CanvasSize.Y);
        PushClip(area is { } part ? whole.Intersect(part) : whole);
    }

    public void EndCanvas()
    {
        UseBlend(baseBlend);
        Rlgl.DrawRenderBatchActive();
        while (clips.Count > 0) PopClip();
        transforms.Clear();
        Rlgl.PopMatrix();
        InCanvas = false;
    }

    // ---------------------------------------------------------------- transforms and clips

    public void PushTransform(in Matrix3x2 localToCanvas)
    {
        transforms.Push(current);
        SetTransform(localToCanvas);
    }

    public void PopTransform()
    {
        if (transforms.Count == 0) return;
        SetTransform(transforms.Pop());
    }

    private void SetTransform(in Matrix3x2 localToCanvas)
    {
        current = localToCanvas;
        var m = toScreen = localToCanvas * canvasToTarget;
        screenScale = ShapePath.LengthScale(m);
        // The native batcher transforms vertices as they are added, so no flush is needed here.
        float* f = stackalloc float[16];
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(f);
    }

    public void PushClip(RectF canvasRect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(canvasRect) : canvasRect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else RL.EndScissorMode();
    }

    private void ApplyClip(RectF canvasRect)
    {
        var s = letterbox.CanvasToScreen(canvasRect);
        int x = (int)MathF.Floor(s.X), y = (int)MathF.Floor(s.Y);
        int r = (int)MathF.Ceiling(s.Right), b = (int)MathF.Ceiling(s.Bottom);
        RL.BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    /// <summary>
    /// Whether a local rectangle can show at all: views scrolled out of a list still draw, and
    /// skipping what lies outside the clip saves the GPU most of a long list's vertices.
    /// </summary>
    private bool Visible(RectF local)
    {
        if (clips.Count == 0) return true;
        var canvas = local.Transform(current);
        var clip = clips.Peek();
        return canvas.Right >= clip.Left && canvas.Left <= clip.Right && canvas.Bottom >= clip.Top && canvas.Top <= clip.Bottom;
    }

    private bool Visible(Vector2 center, float radius) =>
        Visible(new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2));

    // ---------------------------------------------------------------- shapes

    public void FillRect(RectF rect, Color color)
    {
        if (color.A == 0 || !Visible(rect)) return;
        // Straight, unrotated edges need no smoothing; turned ones do.
        if (current.M12 != 0 || current.M21 != 0) FillGradient(rect, 0, color, color, GradientDirection.Vertical);
        else
        {
            UseBlend(baseBlend);
            RL.DrawRectangleRec(ToRec(rect), ToNative(color));
        }
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (radius <= 0f) { FillRect(rect, color); return; }
        FillGradient(rect, radius, color, color, GradientDirection.Vertical);
    }

    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction)
    {
        if ((from.A == 0 && to.A == 0) || rect.Width <= 0 || rect.Height <= 0 || !Visible(rect)) return;
        float w = EdgeWidth;
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        int segments = r > 0 ? CornerSegments(r + w) : 1;
        // The body stops half a pixel inside the edge; a one-pixel band fading out covers the edge.
        ShapePath.RoundedRect(Grow(rect, -w / 2), r - w / 2, segments, inner);
        ShapePath.RoundedRect(Grow(rect, w / 2), r + w / 2, segments, outer);
        Color At(Vector2 p) => GradientAt(p, rect, from, to, direction);

        var center = rect.Center;
        var centerColor = At(center);
        BeginQuads(inner.Count * 6);
        // Each quad covers two triangles of the fan around the centre.
        for (int i = 0; i < inner.Count; i += 2)
        {
            var a = inner[i];
            var b = inner[(i + 1) % inner.Count];
            var c = inner[(i + 2) % inner.Count];
            Vertex(center, centerColor);
            Vertex(a, At(a));
            Vertex(b, At(b));
            Vertex(c, At(c));
        }
        Band(inner, outer, At, p => Clear(At(p)));
        EndQuads();
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0 || !Visible(rect)) return;
        // The line lies inside the edge, so an outlined view keeps its size.
        float w = EdgeWidth;
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        int segments = CornerSegments(r + w);
        // Four outlines: outside fade, outer edge, inner edge, inside fade.
        ShapePath.RoundedRect(Grow(rect, w / 2), r + w / 2, segments, outer);
        ShapePath.RoundedRect(Grow(rect, -w / 2), r - w / 2, segments, inner);
        ShapePath.RoundedRect(Grow(rect, -t + w / 2), r - t + w / 2, segments, innerEdge);
        ShapePath.RoundedRect(Grow(rect, -t - w / 2), r - t - w / 2, segments, innerFade);
        var clear = Clear(color);
        BeginQuads(inner.Count * 12);
        Band(inner, outer, _ => color, _ => clear);
        Band(inner, innerEdge, _ => color, _ => color);
        Band(innerEdge, innerFade, _ => color, _ => clear);
        EndQuads();
    }

    public void FillCircle(Vector2 center, float radius, Color color) => FillRing(center, 0f, radius, 0f, 360f, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (color.A == 0 || radius <= 0 || thickness <= 0) return;
        FillRing(center, MathF.Max(0f, radius - thickness), radius, 0f, 360f, color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (color.A == 0 || outerRadius <= 0 || endAngle == startAngle || !Visible(center, outerRadius)) return;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        float sweep = MathF.Min(endAngle - startAngle, 360f);
        float w = EdgeWidth;
        float r0 = MathF.Max(0f, innerRadius), r1 = outerRadius;
        int segments = ShapePath.ArcSegments((r1 + w) * screenScale, sweep);
        var clear = Clear(color);
        bool hole = r0 > 0;
        float bodyInner = hole ? r0 + w / 2 : 0f, bodyOuter = MathF.Max(bodyInner, r1 - w / 2);
        BeginQuads(segments * 12);
        for (int i = 0; i < segments; i++)
        {
            // Our angles run clockwise from the top of the screen.
            var d0 = Direction(startAngle + sweep * i / segments);
            var d1 = Direction(startAngle + sweep * (i + 1) / segments);
            if (hole)
            {
                Vertex(center + d0 * bodyInner, color);
                Vertex(center + d0 * bodyOuter, color);
                Vertex(center + d1 * bodyOuter, color);
                Vertex(center + d1 * bodyInner, color);
            }
            else if (i % 2 == 0)
            {
                // A solid disc: one quad covers two slices of the fan.
                var d2 = Direction(startAngle + sweep * Math.Min(i + 2, segments) / segments);
                Vertex(center, color);
                Vertex(center + d0 * bodyOuter, color);
                Vertex(center + d1 * bodyOuter, color);
                Vertex(center + d2 * bodyOuter, color);
            }

            Vertex(center + d0 * bodyOuter, color);
            Vertex(center + d0 * (r1 + w / 2), clear);
            Vertex(center + d1 * (r1 + w / 2), clear);
            Vertex(center + d1 * bodyOuter, color);

            if (!hole) continue;
            float fade = MathF.Max(0f, r0 - w / 2);
            Vertex(center + d0 * fade, clear);
            Vertex(center + d0 * bodyInner, color);
            Vertex(center + d1 * bodyInner, color);
            Vertex(center + d1 * fade, clear);
        }
        EndQuads();
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.A == 0) return;
        BeginQuads(4);
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
        Vertex(c, color);
        EndQuads();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || from == to) return;
        if (!Visible(RectF.FromMinMax(Vector2.Min(from, to) - new Vector2(thickness), Vector2.Max(from, to) + new Vector2(thickness)))) return;
        float w = EdgeWidth;
        var along = Vector2.Normalize(to - from);
        var normal = new Vector2(-along.Y, along.X);
        // A line thinner than a pixel is drawn a pixel wide and fainter.
        var body = color.FadeBy(MathF.Min(1f, thickness / w));
        var core = normal * MathF.Max(0f, thickness / 2 - w / 2);
        var edge = normal * MathF.Max(thickness / 2 + w / 2, w);
        var clear = Clear(color);
        BeginQuads(12);
        Vertex(from + core, body); Vertex(from - core, body); Vertex(to - core, body); Vertex(to + core, body);
        Vertex(from + edge, clear); Vertex(from + core, body); Vertex(to + core, body); Vertex(to + edge, clear);
        Vertex(from - core, body); Vertex(from - edge, clear); Vertex(to - edge, clear); Vertex(to - core, body);
        EndQuads();
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint)
    {
        if (tint.A == 0 || texture is not RaylibTexture native || !native.IsLoaded || !Visible(destination)) return;
        UseBlend(baseBlend);
        RL.DrawTexturePro(native.Texture, ToRec(source), ToRec(destination), Vector2.Zero, 0f, ToNative(tint));
    }

    // ---------------------------------------------------------------- pictures

    public void DrawPicture(IPicture picture, Vector2 origin)
    {
        var b = picture.Bounds;
        if (!Visible(new RectF(b.X + origin.X, b.Y + origin.Y, b.Width, b.Height))) return;
        if (paintingPictures || Pictures is not { } atlas || !atlas.TryFind(picture, origin, toScreen, out var texture, out var source, out var window))
        {
            picture.Paint(this, origin);
            return;
        }
        // The atlas holds the picture's layers composed with premultiplied colour.
        UseBlend(BlendMode.AlphaPremultiply);
        // The stamp lands on whole window pixels; the local transform goes back on for the calls after it.
        Rlgl.LoadIdentity();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawModeQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float u0 = source.X / texture.Width, u1 = (source.X + source.Width) / texture.Width;
        // Render textures are stored bottom row first.
        float vTop = 1f - source.Y / texture.Height, vBottom = 1f - (source.Y + source.Height) / texture.Height;
        float x0 = window.X, y0 = window.Y, x1 = window.X + window.Width, y1 = window.Y + window.Height;
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        SetTransform(current);
    }

    /// <summary>
    /// Starts rasterising pictures into the bound atlas: with no letterbox, and each layer blended so
    /// that the atlas holds premultiplied colour, which stamps over anything exactly as the layers would.
    /// </summary>
    internal void BeginPictures()
    {
        Rlgl.DrawRenderBatchActive();
        transforms.Clear();
        clips.Clear();
        paintingPictures = true;
        canvasToTarget = Matrix3x2.Identity;
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        baseBlend = blend = BlendMode.CustomSeparate;
    }

    /// <summary>Paints <paramref name="picture"/> scaled, with its origin at <paramref name="origin"/> (target pixels), inside the given slot only.</summary>
    internal void PaintPicture(IPicture picture, Vector2 origin, float scaleX, float scaleY, int x, int y, int width, int height)
    {
        RL.BeginScissorMode(x, y, width, height);
        SetTransform(Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateTranslation(origin));
        picture.Paint(this, Vector2.Zero);
        RL.EndScissorMode();
    }

    internal void EndPictures()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        baseBlend = blend = BlendMode.Alpha;
        Rlgl.PopMatrix();
        paintingPictures = false;
        canvasToTarget = letterbox.CanvasToScreenMatrix;
    }

    private void UseBlend(BlendMode mode)
    {
        if (blend == mode) return;
        // The batcher draws what it holds with the blend set before.
        Rlgl.SetBlendMode(mode);
        blend = mode;
    }

    // ---------------------------------------------------------------- text

    public Vector2 MeasureText(string text, float size, FontStyle style) => FontFor(style).Measure(text, size);

    public float LineHeight(float size, FontStyle style) => size * 1.2f;

    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color)
    {
        if (color.A == 0 || string.IsNullOrEmpty(text) || size <= 0) return;
        var font = FontFor(style);
        var size2 = font.Measure(text, size);
        if (!Visible(new RectF(position.X, position.Y, size2.X, size2.Y))) return;
        UseBlend(baseBlend);
        RL.DrawTextEx(font.Font, font.Drawable(text), position, size, 0f, ToNative(color));
    }

    private RaylibFont FontFor(FontStyle style) => style == FontStyle.Bold ? bold : regular;

    // ---------------------------------------------------------------- helpers

    private int CornerSegments(float radius) => ShapePath.ArcSegments(radius * screenScale, 90f);

    /// <summary>One window pixel in the current local space: the width of the band that smooths edges.</summary>
    private float EdgeWidth => 1f / MathF.Max(screenScale, 1e-4f);

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, MathF.Max(0, r.Width + 2 * by), MathF.Max(0, r.Height + 2 * by));

    private static Color Clear(Color c) => c with { A = 0 };

    private static Vector2 Direction(float degreesFromTop)
    {
        float a = (degreesFromTop - 90f) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Quads between two outlines with the same number of points.</summary>
    private void Band(List<Vector2> a, List<Vector2> b, Func<Vector2, Color> colorA, Func<Vector2, Color> colorB)
    {
        for (int i = 0; i < a.Count; i++)
        {
            int j = (i + 1) % a.Count;
            Vertex(a[i], colorA(a[i]));
            Vertex(b[i], colorB(b[i]));
            Vertex(b[j], colorB(b[j]));
            Vertex(a[j], colorA(a[j]));
        }
    }

    private static Color GradientAt(Vector2 p, RectF rect, Color from, Color to, GradientDirection direction)
    {
        float t = direction == GradientDirection.Vertical
            ? (p.Y - rect.Top) / rect.Height
            : (p.X - rect.Left) / rect.Width;
        return Color.Lerp(from, to, t);
    }

    // Shapes are drawn as textured quads sampling a white texel, like the library's own shapes,
    // so that consecutive shapes and text share draw calls instead of switching mode.
    private Vector2 whiteTexel;

    private void BeginQuads(int vertices)
    {
        var texture = RL.GetShapesTexture();
        var rect = RL.GetShapesTextureRectangle();
        UseBlend(baseBlend);
        whiteTexel = new Vector2((rect.X + rect.Width / 2) / texture.Width, (rect.Y + rect.Height / 2) / texture.Height);
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawModeQuads);
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(whiteTexel.X, whiteTexel.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Rectangle ToRec(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Raylib_cs.Color ToNative(Color c) => new(c.R, c.G, c.B, c.A);
}
