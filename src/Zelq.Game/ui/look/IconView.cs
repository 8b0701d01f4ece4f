using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui.Look;

/// <summary>A view that draws one of the game's icons; its colour's alpha and its tint fade it.</summary>
public class IconView : GraphicView
{
    public IconView(string? name, IconPainter painter) : base(name)
    {
        Painter = painter;
    }

    public IconPainter Painter { get; set; }

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        float a = Paint(Color, alpha).Alpha;
        if (a <= 0.001f) return;
        Painter(renderer, rect, a);
    }
}
