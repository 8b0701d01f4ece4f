/*
 * Checks where the column, row and grid layouts put their children and how large they make
 * themselves. Each test builds a canvas in a fresh TestHost through Scene, adds children of a
 * stated size through Child, runs a frame or calls ForceLayout, and only then reads the results.
 * Expected numbers are in canvas space, so the container's own position is part of them.
 */
using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class LayoutTests
{
    private static (TestHost T, CanvasView Canvas) Scene()
    {
        var t = new TestHost();
        return (t, t.Host.SceneRoot.AddChild(new CanvasView("Canvas")));
    }

    /// <summary>
    /// Without a pivot argument the child gets (0, 0) explicitly, so the tests do not lean on
    /// RectView's own default.
    /// </summary>
    private static RectView Child(RectView parent, float w, float h, Vector2? pivot = null)
    {
        var c = parent.AddChild(new RectView());
        c.SizeDelta = new Vector2(w, h);
        c.Pivot = pivot ?? Vector2.Zero;
        return c;
    }

    [Fact]
    public void Column_stacks_children_with_padding_and_spacing_and_fits_its_height()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        // In this Padding the second number is the top (30) and the fourth the bottom (40); the
        // sides are both 20.
        var list = canvas.AddChild(new VerticalLayout("List") { Spacing = 10, Padding = new Padding(20, 30, 20, 40), FitContent = true });
        list.Place(100, 200, 600, 50);
        var a = Child(list, 100, 50);
        // The height of 999 makes a mistake plain: if the inactive child were counted, b would
        // land at 1299 instead of 290.
        var hidden = Child(list, 100, 999);
        hidden.SetActive(false);
        var b = Child(list, 200, 80, new Vector2(0.5f, 0.5f)); // the pivot does not change where it lands
        var free = Child(list, 10, 10);
        free.IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(5, 5);

        t.Frame();
        Assert.Equal(new RectF(120, 230, 100, 50), a.CanvasRect);
        // 200 + 30 padding + 50 for a + 10 spacing = 290; the hidden child adds neither height nor
        // spacing.
        Assert.Equal(new RectF(120, 290, 200, 80), b.CanvasRect);
        Assert.Equal(30 + 50 + 10 + 80 + 40, list.Height);
        // An ignored child keeps its own offset of 5 from the list's corner, padding left out, and
        // adds nothing to the height above.
        Assert.Equal(new RectF(105, 205, 10, 10), free.CanvasRect);

        list.StretchChildren = true;
        list.ForceLayout();
        // Stretching gives a child the width inside the padding: 600 - 20 - 20.
        Assert.Equal(560, a.Width);
    }

    /// <summary>
    /// The children use 80 + 20 + 100 = 200 of the 500 width and 50 of the 100 height, which leaves
    /// 300 and 50 free. Centring takes half of each, right and bottom take it whole.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 0, 0)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, 150, 25)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 300, 50)]
    public void Row_aligns_its_children_in_the_free_space(HorizontalAlignment h, VerticalAlignment v, float dx, float dy)
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var row = canvas.AddChild(new HorizontalLayout("Row") { Spacing = 20, ChildHorizontalAlignment = h, ChildVerticalAlignment = v });
        row.Place(0, 0, 500, 100);
        var a = Child(row, 80, 50);
        var b = Child(row, 100, 50);
        row.ForceLayout();
        Assert.Equal(new Vector2(dx, dy), a.CanvasRect.Min);
        Assert.Equal(new Vector2(dx + 100, dy), b.CanvasRect.Min);
    }

    [Fact]
    public void Grid_of_seven_columns_places_49_cells_and_fits_both_sides()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var grid = canvas.AddChild(new GridLayout("Numbers")
        {
            Columns = 7, CellSize = new Vector2(120, 120), Spacing = new Vector2(10, 12), Padding = new Padding(5), FitContent = true,
        });
        // The 10 by 10 size is only a start that FitContent replaces, just as CellSize replaces
        // the 1 by 1 of the children.
        grid.Place(50, 100, 10, 10);
        var cells = Enumerable.Range(0, 49).Select(_ => Child(grid, 1, 1)).ToList();
        t.Frame();
        Assert.Equal(new Vector2(5 + 7 * 120 + 6 * 10 + 5, 5 + 7 * 120 + 6 * 12 + 5), grid.Size);
        Assert.Equal(new RectF(55, 105, 120, 120), cells[0].CanvasRect);
        // Cells fill a row before the next begins. A column step is 120 + 10 = 130 and a row step
        // 120 + 12 = 132, so index 48 is column 6 of row 6.
        Assert.Equal(new Vector2(55 + 6 * 130, 105), cells[6].CanvasRect.Min);
        Assert.Equal(new Vector2(55, 105 + 132), cells[7].CanvasRect.Min);
        Assert.Equal(new Vector2(55 + 6 * 130, 105 + 6 * 132), cells[48].CanvasRect.Min);
    }

    [Fact]
    public void Grid_without_a_column_count_fills_the_width()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var grid = canvas.AddChild(new GridLayout { CellSize = new Vector2(100, 50), Spacing = new Vector2(10, 10), FitContent = true });
        grid.Place(0, 0, 330, 10);
        var cells = Enumerable.Range(0, 7).Select(_ => Child(grid, 1, 1)).ToList();
        grid.ForceLayout();
        // Three cells need 320 with their gaps and a fourth would need 430, so index 3 opens the
        // second row at 50 + 10.
        Assert.Equal(new Vector2(0, 60), cells[3].CanvasRect.Min); // three fit in 330
        Assert.Equal(50 * 3 + 20, grid.Height);
        // The width decides the column count here, so FitContent changes only the height.
        Assert.Equal(330, grid.Width);
    }
}
