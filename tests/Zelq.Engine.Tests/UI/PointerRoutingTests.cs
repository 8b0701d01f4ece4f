/*
 * Checks which view receives taps, drags, the wheel and the Enter key, and how a button behaves
 * and looks in each state. Scene makes a host with one ordinary canvas, AddButton adds buttons
 * whose clicks write their name to a list, and DragProbe logs its drag callbacks in order. The
 * tests drive the pointer through TestHost and compare those lists, so an extra click fails as
 * surely as a missing one. A list keeps its entries through a test, so later checks include the
 * earlier clicks.
 */
using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;
using Zelq.Engine.Tests.Support;
using Zelq.Engine.UI;
using Zelq.Testing;

namespace Zelq.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Handles drags but declares no click handler, and turns on RaycastTarget so that the pointer
    /// can hit it where no child covers it.
    /// </summary>
    private sealed class DragProbe : RectView, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public DragProbe() : base("DragArea") => RaycastTarget = true;
        public List<string> Log { get; } = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    private static (TestHost T, CanvasView Canvas) Scene()
    {
        var t = new TestHost();
        var canvas = t.Host.SceneRoot.AddChild(new CanvasView("Canvas"));
        return (t, canvas);
    }

    /// <summary>
    /// The button covers 200 by 100 units from (x, y); the pointer positions in the tests are
    /// chosen against that size.
    /// </summary>
    private static ButtonView AddButton(RectView parent, string name, float x, float y, List<string> log)
    {
        var b = parent.AddChild(new ButtonView(name));
        b.Place(x, y, 200, 100);
        b.Clicked += () => log.Add(name);
        return b;
    }

    [Fact]
    public void Click_needs_press_and_release_over_the_button()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        AddButton(canvas, "Buy", 100, 100, log);

        t.Tap(150, 150);
        Assert.Equal(["Buy"], log);

        // Pressed on the button, released elsewhere: no click.
        t.Press(150, 150);
        t.Release(800, 800);
        Assert.Equal(["Buy"], log);

        // Pressed elsewhere, released on the button: no click either.
        t.Press(800, 800);
        t.Release(150, 150);
        Assert.Equal(["Buy"], log);
    }

    [Fact]
    public void Drag_cancels_the_click_and_goes_to_the_drag_handler_above()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        var area = canvas.AddChild(new DragProbe());
        area.Place(0, 0, 1000, 1000);
        // The button is a child of the probe, so the press lands on the button while the drag
        // callbacks have to reach its parent.
        AddButton(area, "Row", 100, 100, log);

        t.Drag(new Vector2(150, 150), new Vector2(150, 300));
        Assert.Empty(log);
        // Only the first and last entries are fixed, because the number of "drag" entries between
        // them depends on how many steps the move takes.
        Assert.Equal("begin", area.Log[0]);
        Assert.Contains("drag", area.Log);
        Assert.Equal("end", area.Log[^1]);

        // Moving less than the drag threshold still clicks.
        t.Drag(new Vector2(150, 150), new Vector2(155, 158));
        // That move is about 9.4 units long (5 across, 8 down) and ends on the button.
        Assert.Equal(["Row"], log);
    }

    [Fact]
    public void Top_most_view_wins_and_popups_draw_and_hit_above_ordinary_canvases()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        // Under reaches from (100, 100) to (300, 200) and Over from (150, 120) to (350, 220), so
        // (200, 150) lies in both.
        AddButton(canvas, "Under", 100, 100, log);
        AddButton(canvas, "Over", 150, 120, log);
        t.Tap(200, 150); // where both overlap; the later sibling is on top
        Assert.Equal(["Over"], log);

        // A popup canvas created before the ordinary one still sits above it.
        var popup = new CanvasView("Popups", CanvasLayer.Popup);
        t.Host.SceneRoot.AddChild(popup);
        // As first sibling the popup canvas would lie underneath if order alone decided, as it did
        // for the two buttons; its layer has to lift it.
        popup.SetAsFirstSibling();
        AddButton(popup, "PopupButton", 150, 120, log);
        t.Tap(200, 150);
        Assert.Equal(["Over", "PopupButton"], log);

        var onTop = t.Host.SceneRoot.AddChild(new CanvasView("OnTop", CanvasLayer.OnTop));
        onTop.SetAsFirstSibling();
        AddButton(onTop, "Notice", 150, 120, log);
        // DrawingRoots lists the canvases from bottom to top. The sibling order is now the exact
        // reverse, OnTop, Popups, Canvas, so this result can only come from the layers.
        Assert.Equal(["Canvas", "Popups", "OnTop"], t.Host.DrawingRoots().Select(r => r.name));
        t.Tap(200, 150);
        Assert.Equal("Notice", log[^1]);
    }

    [Fact]
    public void Blocker_swallows_everything_below_it()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        AddButton(canvas, "Buy", 100, 100, log);
        var area = canvas.AddChild(new DragProbe());
        area.Place(0, 500, 1000, 500);
        int outside = 0;
        var popup = t.Host.SceneRoot.AddChild(new CanvasView("Popups", CanvasLayer.Popup));
        // The blocker gets no rectangle of its own, yet it must cover each pointer position used
        // below.
        var blocker = popup.AddChild(new InputBlocker());
        blocker.Clicked += () => outside++;

        t.Tap(150, 150);
        t.Drag(new Vector2(500, 600), new Vector2(500, 900));
        t.Wheel(500, 600, 3);
        Assert.Empty(log);
        Assert.Empty(area.Log);
        // The tap alone counts as a click on the blocker; the drag and the wheel are swallowed
        // without raising Clicked.
        Assert.Equal(1, outside);

        // With the blocker inactive, the empty popup canvas still lies above but lets the tap
        // through to the button.
        blocker.SetActive(false);
        t.Tap(150, 150);
        Assert.Equal(["Buy"], log);
    }

    [Fact]
    public void Disabled_button_takes_no_click_and_shows_its_disabled_tint()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        var b = AddButton(canvas, "Buy", 100, 100, log);
        b.Interactable = false;
        // The step gives the tint time to settle before it is compared.
        t.Step(0.2);
        Assert.Equal(b.DisabledTint, b.Tint);
        // A click made from code is refused as well: Click returns false, and the empty log below
        // shows that Clicked was not raised.
        Assert.False(b.Click());
        t.Tap(150, 150);
        Assert.Empty(log);
        b.Interactable = true;
        t.Step(0.2);
        t.Tap(150, 150);
        Assert.Equal(["Buy"], log);
    }

    [Fact]
    public void Button_tints_its_target_by_state_and_shrinks_while_held()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var b = AddButton(canvas, "Buy", 100, 100, new List<string>());
        var face = b.AddChild(new ImageView("Face"));
        b.TargetGraphic = face;
        b.PressScale = 0.9f;

        t.MoveTo(150, 150);
        t.Step(0.2);
        // Hovering without a press is enough for the highlighted state.
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal(b.HighlightedTint, face.Tint);

        t.Press(150, 150);
        t.Step(0.2);
        Assert.Equal(b.PressedTint, face.Tint);
        // The scale goes to the button itself, unlike the tint, which goes to TargetGraphic.
        Assert.Equal(new Vector2(0.9f), b.Scale);
        Assert.Equal(Color.White, b.Tint); // the button's own graphic is left alone

        // The button is still held and no step follows, so the new target must take the pressed
        // tint at once rather than at the next state change.
        b.TargetGraphic = b; // moving the target leaves the old one untinted
        Assert.Equal(Color.White, face.Tint);
        Assert.Equal(b.PressedTint, b.Tint);
        // The face has to be the target again for the normal tint to be read from it below.
        b.TargetGraphic = face;

        t.Release(150, 150);
        // After a release in place the pointer would still hover and the button would be
        // highlighted, so it has to leave first.
        t.MoveTo(900, 900);
        t.Step(0.2);
        Assert.Equal(b.NormalTint, face.Tint);
        Assert.Equal(Vector2.One, b.Scale);
    }

    [Fact]
    public void Focused_button_clicks_on_enter()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var log = new List<string>();
        var b = AddButton(canvas, "Ok", 100, 100, log);
        // The tap both clicks the button and gives it the focus that Enter needs, hence two
        // entries at the end.
        t.Tap(150, 150);
        Assert.Same(b, t.Host.Input.Focused);
        t.Key(Key.Enter);
        Assert.Equal(["Ok", "Ok"], log);
    }
}
