using System.Numerics;

namespace Zelq.Engine.UI;

/// <summary>
/// A view that places its active child views (those not marked <see cref="RectView.IgnoreLayout"/>)
/// in every layout pass, or at once through <see cref="ForceLayout"/>. Placed children are anchored
/// to its top-left corner and keep their pivots.
/// </summary>
public abstract class LayoutView : RectView
{
    protected LayoutView(string? name = null) : base(name) { }

    public Padding Padding { get; set; }
    /// <summary>Where the children sit when they take less room than the view has.</summary>
    public HorizontalAlignment ChildHorizontalAlignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment ChildVerticalAlignment { get; set; } = VerticalAlignment.Top;
    /// <summary>Resizes the view to its content along the axis it arranges in (for a list inside a scroll view).</summary>
    public bool FitContent { get; set; }

    /// <summary>Arranges the children now.</summary>
    public void ForceLayout() => Arrange();

    protected override void OnLayout() => Arrange();

    protected abstract void Arrange();

    protected List<RectView> LayoutChildren()
    {
        var list = new List<RectView>();
        foreach (var child in Children)
            if (child is RectView { activeSelf: true, IgnoreLayout: false } view)
                list.Add(view);
        return list;
    }

    /// <summary>Puts a child's top-left corner at (<paramref name="left"/>, <paramref name="top"/>) from this view's top-left corner.</summary>
    protected static void PlaceChild(RectView child, float left, float top, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(left + child.Pivot.X * size.X, top + child.Pivot.Y * size.Y);
    }
}
