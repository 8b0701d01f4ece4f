using System.Numerics;
using Zelq.Engine.Rendering;
using Color = Zelq.Engine.Rendering.Color;

namespace Zelq.Engine.Raylib;

/// <summary>
/// A frame's drawing, recorded call by call. Comparing it with the previous frame's tells whether
/// the picture changed at all; an unchanged picture need not be rasterised again, which is most
/// of what a window costs while nothing moves.
/// </summary>
internal sealed class DrawList : IRenderer
{
    private readonly List<DrawCommand> commands = new(512);
    private readonly ITextMeasurer measurer;

    public DrawList(ITextMeasurer measurer) => this.measurer = measurer;

    public int Count => commands.Count;

    public void Clear() => commands.Clear();

    public bool SameAs(DrawList other)
    {
        if (commands.Count != other.commands.Count) return false;
        for (int i = 0; i < commands.Count; i++)
            if (!commands[i].Equals(other.commands[i])) return false;
        return true;
    }

    public void Replay(IRenderer target)
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushTransform: target.PushTransform(c.Matrix); break;
                case DrawKind.PopTransform: target.PopTransform(); break;
                case DrawKind.PushClip: target.PushClip(c.Rect); break;
                case DrawKind.PopClip: target.PopClip(); break;
                case DrawKind.FillRect: target.FillRect(c.Rect, c.Color); break;
                case DrawKind.FillRoundedRect: target.FillRoundedRect(c.Rect, c.F1, c.Color); break;
                case DrawKind.StrokeRoundedRect: target.StrokeRoundedRect(c.Rect, c.F1, c.F2, c.Color); break;
                case DrawKind.FillGradient: target.FillGradient(c.Rect, c.F1, c.Color, c.Color2, c.Direction); break;
                case DrawKind.FillCircle: target.FillCircle(c.A, c.F1, c.Color); break;
                case DrawKind.StrokeCircle: target.StrokeCircle(c.A, c.F1, c.F2, c.Color); break;
                case DrawKind.FillRing: target.FillRing(c.A, c.F1, c.F2, c.F3, c.F4, c.Color); break;
                case DrawKind.FillTriangle: target.FillTriangle(c.A, c.B, c.C, c.Color); break;
                case DrawKind.DrawLine: target.DrawLine(c.A, c.B, c.F1, c.Color); break;
                case DrawKind.DrawTexture: target.DrawTexture(c.Texture!, c.Rect, c.Rect2, c.Color); break;
                case DrawKind.DrawText: target.DrawText(c.Text!, c.A, c.F1, c.Style, c.Color); break;
            }
        }
    }

    public Vector2 MeasureText(string text, float size, FontStyle style) => measurer.MeasureText(text, size, style);
    public float LineHeight(float size, FontStyle style) => measurer.LineHeight(size, style);

    public void PushTransform(in Matrix3x2 localToCanvas) => commands.Add(new DrawCommand { Kind = DrawKind.PushTransform, Matrix = localToCanvas });
    public void PopTransform() => commands.Add(new DrawCommand { Kind = DrawKind.PopTransform });
    public void PushClip(RectF canvasRect) => commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = canvasRect });
    public void PopClip() => commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
    public void FillRect(RectF rect, Color color) => commands.Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = rect, Color = color });
    public void FillRoundedRect(RectF rect, float radius, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.FillRoundedRect, Rect = rect, F1 = radius, Color = color });
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.StrokeRoundedRect, Rect = rect, F1 = radius, F2 = thickness, Color = color });
    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction) =>
        commands.Add(new DrawCommand { Kind = DrawKind.FillGradient, Rect = rect, F1 = radius, Color = from, Color2 = to, Direction = direction });
    public void FillCircle(Vector2 center, float radius, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.FillCircle, A = center, F1 = radius, Color = color });
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.StrokeCircle, A = center, F1 = radius, F2 = thickness, Color = color });
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.FillRing, A = center, F1 = innerRadius, F2 = outerRadius, F3 = startAngle, F4 = endAngle, Color = color });
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.FillTriangle, A = a, B = b, C = c, Color = color });
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.DrawLine, A = from, B = to, F1 = thickness, Color = color });
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) =>
        commands.Add(new DrawCommand { Kind = DrawKind.DrawTexture, Texture = texture, Rect = source, Rect2 = destination, Color = tint });
    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color) =>
        commands.Add(new DrawCommand { Kind = DrawKind.DrawText, Text = text, A = position, F1 = size, Style = style, Color = color });

    private enum DrawKind : byte
    {
        PushTransform, PopTransform, PushClip, PopClip, FillRect, FillRoundedRect, StrokeRoundedRect, FillGradient,
        FillCircle, StrokeCircle, FillRing, FillTriangle, DrawLine, DrawTexture, DrawText,
    }

    private readonly record struct DrawCommand
    {
        public DrawKind Kind { get; init; }
        public Matrix3x2 Matrix { get; init; }
        public RectF Rect { get; init; }
        public RectF Rect2 { get; init; }
        public Vector2 A { get; init; }
        public Vector2 B { get; init; }
        public Vector2 C { get; init; }
        public float F1 { get; init; }
        public float F2 { get; init; }
        public float F3 { get; init; }
        public float F4 { get; init; }
        public Color Color { get; init; }
        public Color Color2 { get; init; }
        public GradientDirection Direction { get; init; }
        public FontStyle Style { get; init; }
        public string? Text { get; init; }
        public ITexture? Texture { get; init; }
    }
}
