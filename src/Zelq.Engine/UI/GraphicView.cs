using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A view that paints with its colour. <see cref="Tint"/> multiplies that colour when drawn, so a
/// button can tint its graphic without touching the colour that the content (or a tween) set.
/// </summary>
public abstract class GraphicView : RectView
{
    protected GraphicView(string? name = null) : base(name) { }

    public Color Tint { get; set; } = Color.White;

    /// <summary>A colour as it is drawn: tinted and faded by the subtree's alpha.</summary>
    protected Color Paint(Color color, float alpha) => (color * Tint).FadeBy(alpha);
}
