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
    private Letterbox letterbox;
    private Matrix3x2 current = Matrix3x2.Identity;
    private float screenScale = 1f;

    public RaylibRenderer(RaylibFont regular, RaylibFont bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>True between <see cref="BeginCanvas"/> and <see cref="EndCanvas"/>.</summary>
    public bool InCanvas { get; private set; }

    // ---------------------------------------------------------------- frame

    /// <summary>Starts drawing the canvas; nothing is drawn outside its letterboxed area.</summary>
    public void BeginCanvas(Letterbox box)
    {
        letterbox = box;
        transforms.Clear();
        clips.Clear();
        InCanvas = true;
        Rlgl.DisableBackfaceCulling(); // mirrored views flip the winding of their triangles
        Rlgl.PushMatrix();
        SetTransform(Matrix3x2.Identity);
        PushClip(new RectF(0, 0, box.CanvasSize.X, box.CanvasSize.Y));
    }

    public void EndCanvas()
    {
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
        var m = localToCanvas * letterbox.CanvasToScreenMatrix;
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
        RL.DrawRectangleRec(ToRec(rect), ToNative(color));
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (radius <= 0f) { FillRect(rect, color); return; }
        FillGradient(rect, radius, color, color, GradientDirection.Vertical);
    }

    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction)
    {
        if ((from.A == 0 && to.A == 0) || rect.Width <= 0 || rect.Height <= 0 || !Visible(rect)) return;
        OutlineOf(rect, radius, outer);
        var center = rect.Center;
        var centerColor = GradientAt(center, rect, from, to, direction);
        BeginQuads(outer.Count * 2);
        // Each quad covers two triangles of the fan around the centre.
        for (int i = 0; i < outer.Count; i += 2)
        {
            var a = outer[i];
            var b = outer[(i + 1) % outer.Count];
            var c = outer[(i + 2) % outer.Count];
            Vertex(center, centerColor);
            Vertex(a, GradientAt(a, rect, from, to, direction));
            Vertex(b, GradientAt(b, rect, from, to, direction));
            Vertex(c, GradientAt(c, rect, from, to, direction));
        }
        EndQuads();
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0 || !Visible(rect)) return;
        // The line lies inside the edge, so an outlined view keeps its size.
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        int segments = CornerSegments(r);
        ShapePath.RoundedRect(rect, r, segments, outer);
        ShapePath.RoundedRect(rect.Inset(t), MathF.Max(0f, r - t), segments, inner);
        BeginQuads(outer.Count * 4);
        for (int i = 0; i < outer.Count; i++)
        {
            int j = (i + 1) % outer.Count;
            Vertex(outer[i], color);
            Vertex(outer[j], color);
            Vertex(inner[j], color);
            Vertex(inner[i], color);
        }
        EndQuads();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0 || !Visible(center, radius)) return;
        RL.DrawCircleSector(center, radius, 0f, 360f, ShapePath.ArcSegments(radius * screenScale, 360f), ToNative(color));
    }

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
        int segments = ShapePath.ArcSegments(outerRadius * screenScale, sweep);
        // Our angles run clockwise from the top; the native ones clockwise from the right.
        RL.DrawRing(center, MathF.Max(0f, innerRadius), outerRadius, startAngle - 90f, startAngle - 90f + sweep,
            segments, ToNative(color));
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
        var along = Vector2.Normalize(to - from);
        var side = new Vector2(-along.Y, along.X) * (thickness / 2);
        if (!Visible(RectF.FromMinMax(Vector2.Min(from, to) - new Vector2(thickness), Vector2.Max(from, to) + new Vector2(thickness)))) return;
        BeginQuads(4);
        Vertex(from + side, color);
        Vertex(from - side, color);
        Vertex(to - side, color);
        Vertex(to + side, color);
        EndQuads();
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint)
    {
        if (tint.A == 0 || texture is not RaylibTexture native || !native.IsLoaded || !Visible(destination)) return;
        RL.DrawTexturePro(native.Texture, ToRec(source), ToRec(destination), Vector2.Zero, 0f, ToNative(tint));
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
        RL.DrawTextEx(font.Font, font.Drawable(text), position, size, 0f, ToNative(color));
    }

    private RaylibFont FontFor(FontStyle style) => style == FontStyle.Bold ? bold : regular;

    // ---------------------------------------------------------------- helpers

    private int CornerSegments(float radius) => ShapePath.ArcSegments(radius * screenScale, 90f);

    private void OutlineOf(RectF rect, float radius, List<Vector2> points)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        ShapePath.RoundedRect(rect, r, r > 0 ? CornerSegments(r) : 1, points);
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
