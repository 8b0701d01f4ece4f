/*
 * Lets tests assert on what a view draws without any pixels. The engine pushes transforms and
 * clips and issues draw calls as with any IRenderer; each draw method reduces its shape to a
 * bounding rectangle and passes it to Add, which maps it to canvas space and stores it with the
 * clip in force. Text is measured by a HeadlessRenderer, so recorded text sizes match its layout
 * metrics.
 */
using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.Tests.Support;

/// <summary>Records every draw call in canvas space, with the headless renderer's text metrics.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly HeadlessRenderer metrics = new();
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<RectF> clips = new();

    /// <summary>
    /// One flat record serves all shapes, told apart by Kind; fields that a shape does not use keep
    /// their defaults. Rect is in canvas space, but Inner stays in the units the caller passed. A
    /// null Clip means that nothing was clipping.
    /// </summary>
    public sealed record Call(string Kind, RectF Rect, Color Color, string? Text = null, float Size = 0,
        FontStyle Style = FontStyle.Regular, float Start = 0, float End = 0, float Inner = 0, RectF? Clip = null);

    /// <summary>
    /// Clear empties this same list, so a reference kept from an earlier drawing shows the new
    /// calls afterwards.
    /// </summary>
    public List<Call> Calls { get; } = new();

    public IEnumerable<Call> Texts => Calls.Where(c => c.Kind == "text");

    public void Clear() => Calls.Clear();

    private Matrix3x2 Current => transforms.Count > 0 ? transforms.Peek() : Matrix3x2.Identity;
    private RectF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;
    private RectF ToCanvas(RectF r) => r.Transform(Current);

    private void Add(string kind, RectF rect, Color color, string? text = null, float size = 0, FontStyle style = default,
        float start = 0, float end = 0, float inner = 0) =>
        Calls.Add(new Call(kind, ToCanvas(rect), color, text, size, style, start, end, inner, CurrentClip));

    public Vector2 MeasureText(string text, float size, FontStyle style) => metrics.MeasureText(text, size, style);
    public float LineHeight(float size, FontStyle style) => metrics.LineHeight(size, style);
    /// <summary>
    /// The matrix already leads from local to canvas space, so it replaces the one below it on the
    /// stack and is not multiplied with it.
    /// </summary>
    public void PushTransform(in Matrix3x2 localToCanvas) => transforms.Push(localToCanvas);
    public void PopTransform() => transforms.Pop();
    /// <summary>
    /// Nested clips can only shrink: the new rectangle is cut by the current one before it is
    /// pushed, so the top of the stack is the whole effective clip.
    /// </summary>
    public void PushClip(RectF canvasRect) => clips.Push(CurrentClip is RectF c ? c.Intersect(canvasRect) : canvasRect);
    public void PopClip() => clips.Pop();
    /// <summary>
    /// True when each push has been matched by a pop; checked after drawing, it reveals a view that
    /// leaves a transform or clip behind.
    /// </summary>
    public bool IsBalanced => transforms.Count == 0 && clips.Count == 0;

    public void FillRect(RectF rect, Color color) => Add("rect", rect, color);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add("rounded", rect, color);
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Add("stroke", rect, color);
    /// <summary>
    /// Only the first colour is kept; the end colour, the radius and the direction are not
    /// recorded.
    /// </summary>
    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction) => Add("gradient", rect, from);
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add("circle", new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Add("circle-stroke", new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color);
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Add("ring", new RectF(center.X - outerRadius, center.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), color,
            start: startAngle, end: endAngle, inner: innerRadius);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add("triangle", RectF.FromMinMax(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))), color);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add("line", RectF.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color);
    /// <summary>
    /// The source rectangle goes into Text as "x,y,width,height", for example "0,0,100,50", so
    /// tests can check which part of the texture was used.
    /// </summary>
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) =>
        Add("texture", destination, tint, text: $"{source.X},{source.Y},{source.Width},{source.Height}");
    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color)
    {
        var m = MeasureText(text, size, style);
        Add("text", new RectF(position.X, position.Y, m.X, m.Y), color, text, size, style);
    }
}
