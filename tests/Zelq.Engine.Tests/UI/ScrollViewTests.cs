/*
 * Checks how a ScrollView moves its content under drags, flicks, the wheel, positions set from
 * code and ScrollToChild. Scene builds a vertical list of clickable rows and runs one frame, so
 * the list has its full height before a test reads the scroll range. The content's
 * AnchoredPosition is 0 at the start and minus the scroll range at the end, so scrolling on makes
 * it more negative. The last test builds its own sideways strip, where X plays that part.
 */
using System.Numerics;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400-high viewport at (100, 100) over a list of 20 rows of 100: it scrolls 1600.
    private static (TestHost T, ScrollView Scroll, List<ButtonView> Rows, List<int> Clicks) Scene(bool elastic = true)
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var scroll = canvas.AddChild(new ScrollView("List") { Elastic = elastic });
        scroll.Place(100, 100, 600, 400);
        var list = new VerticalLayout("Rows") { FitContent = true, StretchChildren = true };
        scroll.Content = list;
        var clicks = new List<int>();
        var rows = new List<ButtonView>();
        for (int i = 0; i < 20; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, so with i each
            // row would report 20 once the loop is done.
            int index = i;
            var row = list.AddChild(new ButtonView("Row" + i));
            row.SizeDelta = new Vector2(600, 100);
            row.Clicked += () => clicks.Add(index);
            rows.Add(row);
        }
        // This frame lets FitContent grow the list to 20 x 100 = 2000; less the viewport's 400,
        // that gives the range of 1600.
        t.Frame();
        return (t, scroll, rows, clicks);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_does_not_click_a_row()
    {
        var (t, scroll, _, clicks) = Scene();
        using var _ = t;
        Assert.Equal(new Vector2(0, 1600), scroll.ScrollRange);
        // Slow, so nothing glides afterwards: 10 units a frame after the drag began at y 470.
        t.Press(300, 450);
        for (float y = 440; y >= 150; y -= 10) t.MoveTo(300, y);
        // Without this pause the release could start a glide and the exact position below would
        // not hold.
        t.Step(1); // holding still lets the speed die down
        t.Release(300, 150);
        t.Step(1);
        // The content follows the pointer from y 430, 20 units into the move, because the first
        // part is spent on telling a drag from a click. From 430 to 150 makes -280.
        Assert.Equal(-(430 - 150), scroll.Content.AnchoredPosition.Y, 1);
        Assert.Empty(clicks);

        t.Tap(300, 150); // the row now under the pointer: 280 + 50 = 330 → row 3
        Assert.Equal([3], clicks);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_down()
    {
        var (t, scroll, _, _) = Scene();
        using var _ = t;
        // Four steps of 50 units make a fast move, and letting go at once keeps its speed.
        t.Drag(new Vector2(300, 450), new Vector2(300, 250), steps: 4);
        float atRelease = scroll.Content.AnchoredPosition.Y;
        // The pointer moves up and the content with it, so the speed is negative.
        Assert.True(scroll.Velocity.Y < 0);
        t.Step(0.25);
        float later = scroll.Content.AnchoredPosition.Y;
        Assert.True(later < atRelease - 50, $"glided from {atRelease} to {later}");
        // Five seconds are enough for the glide to end; the speed must then be exactly zero and
        // the content within its ends.
        t.Step(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, -1600, 0);
    }

    [Fact]
    public void Pulling_past_the_start_stretches_less_than_the_pointer_and_springs_back()
    {
        var (t, scroll, _, _) = Scene();
        using var _ = t;
        // The pointer stays down so that the stretched position can be read before it springs
        // back.
        t.Drag(new Vector2(300, 150), new Vector2(300, 450), release: false);
        float pulled = scroll.Content.AnchoredPosition.Y;
        // The lower bound shows that the content did give way, the upper one that it moved no
        // further than the pointer.
        Assert.InRange(pulled, 10, 250); // the pointer moved 250 after the drag began
        t.Release(300, 450);
        t.Step(1);
        // The comparison is exact: the spring has to end on 0, not just near it.
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Without_elastic_edges_the_content_stops_at_its_end()
    {
        var (t, scroll, _, _) = Scene(elastic: false);
        using var _ = t;
        t.Drag(new Vector2(300, 150), new Vector2(300, 450));
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
        // 0 is the bottom, so this jumps to -1600 and the next drag pushes past the far end.
        scroll.VerticalNormalizedPosition = 0;
        t.Drag(new Vector2(300, 450), new Vector2(300, 150), steps: 3);
        // Two seconds leave room for a glide, which must not carry the content past its end
        // either.
        t.Step(2);
        Assert.Equal(-1600, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Wheel_scrolls_by_notches_within_the_ends()
    {
        var (t, scroll, _, _) = Scene();
        using var _ = t;
        // A negative turn scrolls towards the end, 120 units a notch: 2 x 120 = 240. The position
        // is read without a step, so the wheel acts at once.
        t.Wheel(300, 300, -2);
        Assert.Equal(-240, scroll.Content.AnchoredPosition.Y);
        // Five notches would be 600 units, but only 240 are left to the start, so the content
        // stops at 0.
        t.Wheel(300, 300, 5);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
        t.Wheel(300, 300, -100);
        Assert.Equal(-1600, scroll.Content.AnchoredPosition.Y);
        t.Wheel(900, 900, 3); // outside the view: nothing
        Assert.Equal(-1600, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Normalized_position_reads_and_sets_top_as_one()
    {
        var (t, scroll, _, _) = Scene();
        using var _ = t;
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0.25f;
        // The position is -(1 - 0.25) x 1600 = -1200.
        Assert.Equal(-1200, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);
        // Values above 1 are held to 1, which is the top.
        scroll.VerticalNormalizedPosition = 7;
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Scroll_to_child_moves_the_least_distance()
    {
        var (t, scroll, rows, _) = Scene();
        using var _ = t;
        // Row 10 spans 1000 to 1100, and 1100 - 400 = 700 just brings its bottom edge into view.
        scroll.ScrollToChild(rows[10]); // rows 10 ends at 1100: bottom edge lines up
        Assert.Equal(-700, scroll.Content.AnchoredPosition.Y);
        // The view now shows 700 to 1100, and row 8 lies at 800 to 900.
        scroll.ScrollToChild(rows[8]); // already in sight
        Assert.Equal(-700, scroll.Content.AnchoredPosition.Y);
        // Row 2 lies above the view, so this time the top edges line up, at 200.
        scroll.ScrollToChild(rows[2]);
        Assert.Equal(-200, scroll.Content.AnchoredPosition.Y);
        scroll.ScrollToChild(rows[19]);
        Assert.Equal(-1600, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Horizontal_view_scrolls_sideways_and_children_outside_it_are_not_hit()
    {
        var t = new TestHost();
        using var _ = t;
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        var scroll = canvas.AddChild(new ScrollView("Strip", vertical: false));
        scroll.Place(0, 0, 500, 200);
        // The height of 0 is an addition to the view's height, not the final height, which is
        // checked below.
        scroll.Content.SizeDelta = new Vector2(2000, 0);
        int clicks = 0;
        var far = scroll.Content.AddChild(new ButtonView("Far"));
        far.Place(1500, 0, 200, 200);
        far.Clicked += () => clicks++;
        t.Frame();
        Assert.Equal(new Vector2(1500, 0), scroll.ScrollRange);
        Assert.Equal(200, scroll.Content.Height); // spans the view's height

        // With vertical scrolling off the wheel moves the content sideways: 9 x 120 = 1080.
        t.Wheel(250, 100, -9);
        Assert.Equal(-1080, scroll.Content.AnchoredPosition.X);
        // 1080 / 1500 = 0.72. Sideways the value grows from the start, while the vertical one is 1
        // at the start.
        Assert.Equal(0.72f, scroll.HorizontalNormalizedPosition, 4);
        // The button now spans 420 to 620; only the part inside the viewport takes a tap.
        t.Tap(560, 100);
        // x 560 is on the button but past the viewport's right edge at 500.
        Assert.Equal(0, clicks);
        t.Tap(450, 100);
        Assert.Equal(1, clicks);
    }
}
