using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Tutorial;

/// <summary>Puts a view over a place on the canvas, in its parent's layout space, whatever that parent's scale.</summary>
public static class FocusPlacement
{
    /// <summary>Gives <paramref name="view"/> the size of <paramref name="target"/> and puts its centre on the target's centre.</summary>
    public static void PlaceOver(RectView view, RectView target) => PlaceOver(view, target.CanvasRect);

    public static void PlaceOver(RectView view, RectF canvasRect)
    {
        var parent = view.ParentView;
        if (parent == null)
        {
            view.AnchorMin = view.AnchorMax = view.Pivot = new Vector2(0.5f);
            view.SizeDelta = canvasRect.Size;
            view.AnchoredPosition = canvasRect.Center - (view.Host?.CanvasSize ?? Zelq.Engine.GameHost.DefaultCanvasSize) / 2f;
            return;
        }
        var a = parent.CanvasToLocal(canvasRect.Min);
        var b = parent.CanvasToLocal(canvasRect.Max);
        if (float.IsNaN(a.X) || float.IsNaN(b.X)) return;
        view.SizeDelta = Vector2.Abs(b - a);
        CenterOn(view, canvasRect.Center);
    }

    /// <summary>Moves the centre of <paramref name="view"/> onto a canvas point, keeping its size.</summary>
    public static void CenterOn(RectView view, Vector2 canvasPoint)
    {
        view.AnchorMin = view.AnchorMax = view.Pivot = new Vector2(0.5f);
        var parent = view.ParentView;
        if (parent == null)
        {
            view.AnchoredPosition = canvasPoint - (view.Host?.CanvasSize ?? Zelq.Engine.GameHost.DefaultCanvasSize) / 2f;
            return;
        }
        var local = parent.CanvasToLocal(canvasPoint);
        if (float.IsNaN(local.X)) return;
        view.AnchoredPosition = local - parent.LocalRect.Center;
    }
}
