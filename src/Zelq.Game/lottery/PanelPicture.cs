using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>A picture of the drawing panel, drawn in code: a colour, or a gradient between two.</summary>
public readonly record struct PanelPicture(Color color, Color? gradient = null)
{
    public void ApplyTo(ImageView image)
    {
        image.Color = color;
        image.GradientColor = gradient;
    }
}
