/*
 * Measures the children that take part in layout, resizes the view to their total length if
 * FitContent is set, then places them in turn along the main axis, which IsVertical selects. Sizes
 * are captured before the view is resized, and placement reuses them.
 */
using System.Numerics;

namespace Zelq.Engine.UI;

/// <summary>Children one after another in a column or a row, in tree order.</summary>
public abstract class LinearLayout : LayoutView
{
    protected LinearLayout(string? name) : base(name) { }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    public float Spacing { get; set; }
    /// <summary>Gives every child the full inner size across the axis (full width in a column).</summary>
    public bool StretchChildren { get; set; }

    protected override void Arrange()
    {
        var children = LayoutChildren();
        bool v = IsVertical;
        var size = Size;
        float crossStart = v ? Padding.Left : Padding.Top;
        float innerCross = (v ? size.X : size.Y) - (v ? Padding.Horizontal : Padding.Vertical);

        var sizes = new Vector2[children.Count];
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Size;
            if (StretchChildren) s = v ? new Vector2(innerCross, s.Y) : new Vector2(s.X, innerCross);
            sizes[i] = s;
            total += v ? s.Y : s.X;
        }
        // Gaps lie between children: three with a Spacing of 10 add 20. The guard keeps an empty
        // list from subtracting one.
        if (children.Count > 1) total += Spacing * (children.Count - 1);

        float mainPadding = v ? Padding.Vertical : Padding.Horizontal;
        if (FitContent)
        {
            size = v ? new Vector2(size.X, total + mainPadding) : new Vector2(total + mainPadding, size.Y);
            Size = size;
        }
        float innerMain = (v ? size.Y : size.X) - mainPadding;
        float mainFraction = v ? ChildVerticalAlignment.Fraction() : ChildHorizontalAlignment.Fraction();
        float crossFraction = v ? ChildHorizontalAlignment.Fraction() : ChildVerticalAlignment.Fraction();
        // With 300 inside, 200 used and a fraction of 0.5, the first child starts 50 past the
        // padding. Overflow counts as no spare room, so it then starts at the padding.
        float cursor = (v ? Padding.Top : Padding.Left) + Math.Max(0, innerMain - total) * mainFraction;

        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            // This is not clamped: a child of 140 in an inner 100 at 0.5 starts 20 before the
            // padding edge.
            float cross = crossStart + (innerCross - (v ? s.X : s.Y)) * crossFraction;
            if (v) PlaceChild(children[i], cross, cursor, s);
            else PlaceChild(children[i], cursor, cross, s);
            cursor += (v ? s.Y : s.X) + Spacing;
        }
    }
}
