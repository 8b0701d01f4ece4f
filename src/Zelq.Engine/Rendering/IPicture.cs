using System.Numerics;

namespace Zelq.Engine.Rendering;

/// <summary>
/// A drawing that looks the same every time it is painted: a ball with its number, a badge. A
/// renderer may rasterise it once per scale and stamp the result wherever it is drawn again, which
/// costs far less than drawing its overlapping shapes each frame. So that it can, a picture draws
/// only shapes and text, relative to the origin it is given and inside <see cref="Bounds"/>, with no
/// transforms or clips of its own, and the same calls every time.
/// </summary>
public interface IPicture
{
    /// <summary>What the picture covers, in local units relative to its origin, edge smoothing included.</summary>
    RectF Bounds { get; }

    void Paint(IRenderer renderer, Vector2 origin);
}
