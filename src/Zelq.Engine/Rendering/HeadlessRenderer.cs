using System.Numerics;

namespace Zelq.Engine.Rendering;

/// <summary>
/// A renderer that draws nothing. Its text metrics approximate a proportional font closely enough
/// for wrapping and layout to behave as they do in the window.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int DrawCalls { get; private set; }
    private int transformDepth;
    private int clipDepth;

    public Vector2 MeasureText(string text, float size, FontStyle style)
    {
        float perChar = style == FontStyle.Bold ? 0.6f : 0.55f;
        return new Vector2(text.Length * size * perChar, size);
    }

    public float LineHeight(float size, FontStyle style) => size * 1.2f;

    public void PushTransform(in Matrix3x2 localToCanvas) => transformDepth++;
    public void PopTransform() => transformDepth = Math.Max(0, transformDepth - 1);
    public void PushClip(RectF canvasRect) => clipDepth++;
    public void PopClip() => clipDepth = Math.Max(0, clipDepth - 1);
    public void FillRect(RectF rect, Color color) => DrawCalls++;
    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => DrawCalls++;
    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction) => DrawCalls++;
    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => DrawCalls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => DrawCalls++;
    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color) => DrawCalls++;

    /// <summary>True when every push had its pop in the last frame; a check for drawing code.</summary>
    public bool IsBalanced => transformDepth == 0 && clipDepth == 0;
}
