using System.Numerics;

namespace Zelq.Engine.Rendering;

/// <summary>Measures text as the renderer will draw it; needed for wrapping and layout, also headless.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and height of a single line of text.</summary>
    Vector2 MeasureText(string text, float size, FontStyle style);

    /// <summary>The distance between two baselines.</summary>
    float LineHeight(float size, FontStyle style);
}
