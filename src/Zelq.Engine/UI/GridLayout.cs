using System.Numerics;

namespace Zelq.Engine.UI;

/// <summary>
/// Children in cells of one size, row by row from the top-left. With a fixed column count (7 for
/// a 7 x 7 number grid) the rows follow from the number of children; without one, as many columns
/// as fit the width.
/// </summary>
public class GridLayout(string? name = null) : LayoutView(name)
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }

    protected override void Arrange()
    {
        var children = LayoutChildren();
        var size = Size;
        float innerWidth = size.X - Padding.Horizontal;
        int columns = Columns > 0
            ? Columns
            : Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        int used = Math.Min(columns, children.Count);
        int rows = children.Count == 0 ? 0 : (children.Count + columns - 1) / columns;
        float blockWidth = used == 0 ? 0 : used * CellSize.X + (used - 1) * Spacing.X;
        float blockHeight = rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y;

        if (FitContent)
        {
            size = new Vector2(Columns > 0 ? blockWidth + Padding.Horizontal : size.X, blockHeight + Padding.Vertical);
            Size = size;
            innerWidth = size.X - Padding.Horizontal;
        }
        float innerHeight = size.Y - Padding.Vertical;
        float left = Padding.Left + Math.Max(0, innerWidth - blockWidth) * ChildHorizontalAlignment.Fraction();
        float top = Padding.Top + Math.Max(0, innerHeight - blockHeight) * ChildVerticalAlignment.Fraction();

        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            PlaceChild(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
