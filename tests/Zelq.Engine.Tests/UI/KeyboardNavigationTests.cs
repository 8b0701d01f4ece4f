/*
 * Tests moving the focus with Tab and arrow keys and activating controls from the keyboard. The
 * nested Scene owns the host and a canvas, creates named buttons that log their clicks, and turns
 * key presses into the name of the focused node. A test lays out controls at chosen positions,
 * runs a frame, and then checks which name has the focus after a series of keys.
 */
using Zelq.Engine.Input;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    private sealed class Scene : IDisposable
    {
        public TestHost T { get; } = new();
        public CanvasView Canvas { get; }
        public List<string> Clicks { get; } = new();

        public Scene() => Canvas = T.Host.SceneRoot.AddChild(new CanvasView("Canvas"));

        public ButtonView Button(RectView parent, string name, float x, float y, float w = 100, float h = 100)
        {
            var b = parent.AddChild(new ButtonView(name));
            b.Place(x, y, w, h);
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        /// <summary>A 3 x 3 grid named by row and column ("r0c0"), 150 units apart.</summary>
        public void Grid(RectView parent)
        {
            // Buttons are 100 wide with gaps of 50. For example, r1c2 stands at x = 100 + 2 * 150
            // = 400 and y = 300 + 150 = 450.
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    Button(parent, $"r{r}c{c}", 100 + c * 150, 300 + r * 150);
        }

        /// <summary>
        /// Null when nothing has the focus, or when what has it is not a Node.
        /// </summary>
        public string? Focused => (T.Host.Input.Focused as Node)?.name;

        /// <summary>
        /// Sends the keys one per frame and reports the focus after the last, so stops on the way
        /// are not checked.
        /// </summary>
        public string? After(params Key[] keys)
        {
            foreach (var k in keys) T.Key(k);
            return Focused;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        using var s = new Scene();
        s.Button(s.Canvas, "Menu", 800, 100);
        s.Grid(s.Canvas);
        var off = s.Button(s.Canvas, "Off", 100, 900);
        // This button and the hidden one lie below the grid and would come last in reading order.
        // That Tab goes from r2c2 straight to Menu shows that both are skipped.
        off.Interactable = false;
        s.Button(s.Canvas, "Hidden", 300, 900).SetActive(false);
        s.T.Frame();

        // Select is lazy: the Tab keys are sent while Assert.Equal walks the sequence, one for
        // each name compared. Enumerating it a second time would move the focus further.
        Assert.Equal(["Menu", "r0c0", "r0c1", "r0c2", "r1c0"], Enumerable.Range(0, 5).Select(_ => s.After(Key.Tab)));
        Assert.Equal("r0c2", s.After(Key.BackTab));
        Assert.Equal("r2c2", s.After(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab));
        Assert.Equal("Menu", s.After(Key.Tab));
        Assert.Equal("r2c2", s.After(Key.BackTab));
        Assert.True(s.T.Host.Navigation.RingVisible);
    }

    [Fact]
    public void Arrows_move_by_row_and_column_and_stop_at_the_edge()
    {
        using var s = new Scene();
        // Spans x 560 to 660 and y 40 to 140, so it shares no row and no column with the grid,
        // which begins at y 300 and ends at x 500.
        s.Button(s.Canvas, "Close", 560, 40);
        s.Grid(s.Canvas);
        s.T.Frame();

        s.T.Host.Navigation.Focus((RectView)s.Canvas.Find("r1c1")!);
        Assert.Equal("r1c2", s.After(Key.Right));
        // The right edge of the grid: nothing lies in that direction, though Close is up and to the right.
        Assert.Equal("r1c2", s.After(Key.Right));
        Assert.Equal("r2c2", s.After(Key.Down));
        Assert.Equal("r2c1", s.After(Key.Left));
        Assert.Equal("r0c1", s.After(Key.Up, Key.Up));
        // Above the grid, up and a little aside, is the close control.
        Assert.Equal("Close", s.After(Key.Up));
    }

    [Fact]
    public void What_a_popup_covers_is_out_of_reach_and_keys_activate_the_focused_button()
    {
        using var s = new Scene();
        s.Button(s.Canvas, "Below", 100, 100);
        var popupCanvas = s.T.Host.SceneRoot.AddChild(new CanvasView("Popups", CanvasLayer.Popup));
        // Fills the whole area on the popup layer and so covers Below, which must then drop out of
        // the reachable controls.
        var backdrop = s.Button(popupCanvas, "Backdrop", 0, 0, 1080, 1920);
        backdrop.Interactable = true;
        var panel = popupCanvas.AddChild(new ImageView("Panel"));
        panel.Place(200, 600, 600, 600);
        panel.RaycastTarget = true;
        // Positions are relative to the panel at (200, 600), so Yes covers x 250 to 450 and y 1000
        // to 1100 on the canvas. The tap at (300, 1050) below relies on this.
        s.Button(panel, "Yes", 50, 400, 200, 100);
        s.Button(panel, "No", 350, 400, 200, 100);
        s.T.Frame();

        var reachable = s.T.Host.Navigation.Reachable().Select(v => v.name).ToList();
        Assert.DoesNotContain("Below", reachable);
        Assert.Contains("Yes", reachable);
        Assert.Equal("No", s.After(Key.Tab, Key.Tab));
        s.T.Key(Key.Enter);
        s.T.Key(Key.Space);
        // Enter and Space each clicked the focused button once.
        Assert.Equal(["No", "No"], s.Clicks);

        // A press with the pointer moves the focus without the ring.
        s.T.Tap(300, 1050);
        Assert.Equal("Yes", s.Focused);
        Assert.False(s.T.Host.Navigation.RingVisible);
    }

    [Fact]
    public void A_list_item_out_of_view_is_reachable_and_scrolled_to()
    {
        using var s = new Scene();
        var scroll = s.Canvas.AddChild(new ScrollView("List"));
        scroll.Place(0, 0, 600, 400);
        scroll.ClipChildren = true;
        scroll.Content.Place(0, 0, 600, 1200);
        // Items start 200 apart, so Item4 lies at y 820 to 980 in the content, far below the 400
        // units in view.
        for (int i = 0; i < 6; i++) s.Button(scroll.Content, "Item" + i, 50, 20 + i * 200, 500, 160);
        s.T.Frame();

        Assert.Equal("Item4", s.After(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab));
        // Gives the scrolling time to move; only then is the item's centre expected within the
        // visible height.
        s.T.Frames(30);
        var item = (RectView)scroll.Content.Find("Item4")!;
        Assert.InRange(item.CanvasRect.Center.Y, 0, 400);
    }

    [Fact]
    public void A_field_keeps_its_arrows_but_tab_moves_on()
    {
        using var s = new Scene();
        var field = s.Canvas.AddChild(new InputFieldView("Field"));
        field.Place(100, 100, 400, 100);
        s.Button(s.Canvas, "Next", 100, 300);
        s.T.Frame();

        Assert.Equal("Field", s.After(Key.Tab));
        // Next lies straight below, so Down would reach it from a button, but a focused field
        // keeps the arrow keys to itself.
        Assert.Equal("Field", s.After(Key.Down));
        Assert.Equal("Next", s.After(Key.Tab));
    }
}
