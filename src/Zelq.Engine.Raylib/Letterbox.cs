using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.Raylib;

/// <summary>
/// How the virtual canvas sits in the window: scaled uniformly to the largest size that fits and
/// centred, with bars on the two sides that do not fit.
/// </summary>
public readonly record struct Letterbox(Vector2 CanvasSize, Vector2 WindowSize, float Scale, Vector2 Offset)
{
    public static Letterbox Fit(Vector2 canvasSize, Vector2 windowSize)
    {
        if (canvasSize.X <= 0 || canvasSize.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(canvasSize), "The canvas needs a positive size.");
        // A minimised window reports a zero size; keep a usable mapping rather than a zero scale.
        var window = Vector2.Max(windowSize, Vector2.One);
        float scale = MathF.Min(window.X / canvasSize.X, window.Y / canvasSize.Y);
        // Whole-pixel offsets keep edges and text from straddling pixels.
        var offset = new Vector2(MathF.Floor((window.X - canvasSize.X * scale) / 2),
                                 MathF.Floor((window.Y - canvasSize.Y * scale) / 2));
        return new Letterbox(canvasSize, window, scale, offset);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public RectF CanvasArea => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Matrix3x2 CanvasToScreenMatrix => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public RectF CanvasToScreen(RectF canvas) =>
        new(canvas.X * Scale + Offset.X, canvas.Y * Scale + Offset.Y, canvas.Width * Scale, canvas.Height * Scale);

    public bool ContainsScreenPoint(Vector2 screen) => CanvasArea.Contains(screen);
}
