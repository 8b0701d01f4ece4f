using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>An invisible area that still takes taps, for hit zones larger than what is drawn.</summary>
public sealed class ButtonNoGraphics : GraphicView
{
    public ButtonNoGraphics(string? name = null) : base(name)
    {
        RaycastTarget = true;
    }

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha) { }
}
