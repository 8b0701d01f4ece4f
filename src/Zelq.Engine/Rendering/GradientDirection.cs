namespace Zelq.Engine.Rendering;

public enum GradientDirection
{
    /// <summary>From the top edge to the bottom edge.</summary>
    Vertical = 0,
    /// <summary>From the left edge to the right edge.</summary>
    Horizontal = 1,
}
