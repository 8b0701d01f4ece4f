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
    private const int DrawMode_Triangles = 0x0004;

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

    // ---------------------------------------------------------------- shapes

    public void FillRect(RectF rect, Color color)
    {
        if (color.A == 0) return;
        RL.DrawRectangleRec(ToRec(rect), ToNative(color));
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (radius <= 0f) { FillRect(rect, color); return; }
        FillGradient(rect, radius, color, color, GradientDirection.Vertical);
    }

    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction)
    {
        if ((from.A == 0 && to.A == 0) || rect.Width <= 0 || rect.Height <= 0) return;
        OutlineOf(rect, radius, outer);
        var center = rect.Center;
        Rlgl.CheckRenderBatchLimit(outer.Count * 3);
        Rlgl.Begin(DrawMode_Triangles);
        for (int i = 0; i < outer.Count; i++)
        {
            var a = outer[i];
            var b = outer[(i + 1) % outer.Count];
            Vertex(center, GradientAt(center, rect, from, to, direction));
            Vertex(a, GradientAt(a, rect, from, to, direction));
            Vertex(b, GradientAt(b, rect, from, to, direction));
        }
        Rlgl.End();
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // The line lies inside the edge, so an outlined view keeps its size.
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        int segments = CornerSegments(r);
        ShapePath.RoundedRect(rect, r, segments, outer);
        ShapePath.RoundedRect(rect.Inset(t), MathF.Max(0f, r - t), segments, inner);
        var c = ToNative(color);
        Rlgl.CheckRenderBatchLimit(outer.Count * 6);
        Rlgl.Begin(DrawMode_Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < outer.Count; i++)
        {
            int j = (i + 1) % outer.Count;
            Rlgl.Vertex2f(outer[i].X, outer[i].Y);
            Rlgl.Vertex2f(outer[j].X, outer[j].Y);
            Rlgl.Vertex2f(inner[i].X, inner[i].Y);
            Rlgl.Vertex2f(inner[i].X, inner[i].Y);
            Rlgl.Vertex2f(outer[j].X, outer[j].Y);
            Rlgl.Vertex2f(inner[j].X, inner[j].Y);
        }
        Rlgl.End();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0) return;
        RL.DrawCircleSector(center, radius, 0f, 360f, ShapePath.ArcSegments(radius * screenScale, 360f), ToNative(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (color.A == 0 || radius <= 0 || thickness <= 0) return;
        FillRing(center, MathF.Max(0f, radius - thickness), radius, 0f, 360f, color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (color.A == 0 || outerRadius <= 0 || endAngle == startAngle) return;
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
        var n = ToNative(color);
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode_Triangles);
        Rlgl.Color4ub(n.R, n.G, n.B, n.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0) return;
        RL.DrawLineEx(from, to, thickness, ToNative(color));
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint)
    {
        if (tint.A == 0 || texture is not RaylibTexture native || !native.IsLoaded) return;
        RL.DrawTexturePro(native.Texture, ToRec(source), ToRec(destination), Vector2.Zero, 0f, ToNative(tint));
    }

    // ---------------------------------------------------------------- text

    public Vector2 MeasureText(string text, float size, FontStyle style) => FontFor(style).Measure(text, size);

    public float LineHeight(float size, FontStyle style) => size * 1.2f;

    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color)
    {
        if (color.A == 0 || string.IsNullOrEmpty(text) || size <= 0) return;
        var font = FontFor(style);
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

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Rectangle ToRec(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Raylib_cs.Color ToNative(Color c) => new(c.R, c.G, c.B, c.A);
}
