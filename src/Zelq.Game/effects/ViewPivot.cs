using System.Numerics;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

public static class ViewPivot
{
    /// <summary>
    /// Moves the pivot without moving the view: its anchored position is shifted so that the rectangle
    /// stays where it was drawn (at its current scale; rotation is not taken into account).
    /// </summary>
    public static void SetPivotInPlace(this RectView view, Vector2 pivot)
    {
        var delta = pivot - view.Pivot;
        if (delta == Vector2.Zero) return;
        var anchorSpan = view.Size - view.SizeDelta;
        view.AnchoredPosition += delta * (view.Scale * view.Size - anchorSpan);
        view.Pivot = pivot;
    }
}
