using System.Numerics;

namespace Zelq.Engine.Rendering;

/// <summary>
/// Draws on the virtual canvas. Shapes are given in the local space of the current transform
/// (<see cref="PushTransform"/>); clip rectangles are in canvas space.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>Sets the local-to-canvas transform for the following calls, until the matching pop.</summary>
    void PushTransform(in Matrix3x2 localToCanvas);
    void PopTransform();

    /// <summary>Limits drawing to a canvas rectangle, intersected with the current clip.</summary>
    void PushClip(RectF canvasRect);
    void PopClip();

    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);
    void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction);
    void FillCircle(Vector2 center, float radius, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    /// <summary>A ring sector; angles in degrees, clockwise from the top.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint);
    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, FontStyle style, Color color);

    /// <summary>Draws <paramref name="picture"/> with its origin at <paramref name="origin"/>; a renderer that keeps no pictures paints it.</summary>
    void DrawPicture(IPicture picture, Vector2 origin) => picture.Paint(this, origin);
}
