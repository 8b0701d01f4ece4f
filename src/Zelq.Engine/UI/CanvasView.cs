using System.Numerics;

namespace Zelq.Engine.UI;

/// <summary>
/// A root view covering the whole virtual canvas. Canvases draw, and take input, in the order of
/// their layer, then of their sort order, then of the tree.
/// </summary>
public class CanvasView : RectView
{
    public CanvasView(string? name = null, CanvasLayer layer = CanvasLayer.Ordinary, int sortOrder = 0) : base(name)
    {
        Layer = layer;
        SortOrder = sortOrder;
        Stretch();
    }

    public CanvasLayer Layer { get; set; }
    public int SortOrder { get; set; }
}
