using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// Moves the keyboard focus between the views a player could press right now: Tab and Shift+Tab in
/// reading order, the arrow keys to the nearest view in their direction (so a grid moves by row and
/// column). A view counts as reachable when a press at its middle would land on it, so whatever a popup,
/// a backdrop or the tutorial's shade covers stays out of reach, as it does for the mouse. The focused
/// view gets a ring while the focus came from the keyboard.
/// </summary>
public sealed class KeyboardNavigation(GameHost host)
{
    private const float RowTolerance = 40f;
    private const float RingGap = 10f;
    private static readonly Color RingInner = Color.White;
    private static readonly Color RingOuter = new(10, 10, 40, 230);

    /// <summary>Whether the focus ring shows: after keyboard moves, not after a press with the pointer.</summary>
    public bool RingVisible { get; private set; }

    internal void Process(InputFrame frame)
    {
        if (frame.PointerPressed) RingVisible = false;
        var focused = host.Input.Focused as RectView;
        // Arrows belong to a text field while it has the focus; Tab always moves on.
        bool fieldFocused = focused is InputFieldView;
        Key? move = null;
        foreach (var key in frame.KeysPressed)
            if (key is Key.Tab or Key.BackTab || (!fieldFocused && key is Key.Left or Key.Right or Key.Up or Key.Down))
                move = key;
        if (move is not { } k) return;
        frame.KeysPressed.Remove(k);

        var candidates = Reachable();
        if (candidates.Count == 0) return;
        var current = focused != null && candidates.Contains(focused) ? focused : null;
        var next = k switch
        {
            Key.Tab => Step(candidates, current, +1),
            Key.BackTab => Step(candidates, current, -1),
            _ => current == null ? candidates[0] : Nearest(candidates, current, k),
        };
        if (next == null) return;
        Focus(next);
    }

    /// <summary>Gives <paramref name="view"/> the focus as the keyboard would, ring included.</summary>
    public void Focus(RectView view)
    {
        if (view is not IKeyboardFocusable target) return;
        host.Input.SetFocus(target);
        RingVisible = true;
        for (var parent = view.ParentView; parent != null; parent = parent.ParentView)
            if (parent is ScrollView scroll && IsInside(view, scroll.Content)) scroll.ScrollToChild(view);
    }

    private static RectView? Step(List<RectView> ordered, RectView? current, int direction)
    {
        if (current == null) return direction > 0 ? ordered[0] : ordered[^1];
        int i = ordered.IndexOf(current);
        return ordered[(i + direction + ordered.Count) % ordered.Count];
    }

    private static RectView? Nearest(List<RectView> candidates, RectView from, Key key)
    {
        var origin = from.CanvasRect.Center;
        var dir = key switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        RectView? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = c.CanvasRect.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Only what lies roughly in the arrow's direction: at a grid's edge the focus stays put.
            if (across > along * 1.5f) continue;
            // Straight ahead beats diagonal: a step down a grid's column stays in the column.
            float score = along + across * 3f;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    /// <summary>The views the player could operate now, in reading order (rows top to bottom, each left to right).</summary>
    public List<RectView> Reachable()
    {
        var found = new List<RectView>();
        foreach (var root in host.DrawingRoots())
            Collect(root, found);
        return found
            .Select(v => (View: v, Rect: v.CanvasRect))
            .OrderBy(x => MathF.Round(x.Rect.Center.Y / RowTolerance))
            .ThenBy(x => x.Rect.Center.X)
            .Select(x => x.View)
            .ToList();
    }

    private void Collect(Node node, List<RectView> found)
    {
        foreach (var child in node.Children)
        {
            if (!child.activeInHierarchy) continue;
            if (child is RectView view)
            {
                if (view.EffectiveAlpha <= 0.01f) continue;
                if (view is IKeyboardFocusable && view is IInteractable { Interactable: true } && IsReachable(view)) found.Add(view);
            }
            Collect(child, found);
        }
    }

    private bool IsReachable(RectView view)
    {
        // Inside a list, the list itself must be reachable; scrolling brings the item into view.
        for (var parent = view.ParentView; parent != null; parent = parent.ParentView)
            if (parent is ScrollView scroll && IsInside(view, scroll.Content))
                return Hits(scroll, Visible(scroll)) && view.CanvasRect.Width > 0;
        return Hits(view, Visible(view));
    }

    private RectF Visible(RectView view)
    {
        var rect = view.CanvasRect.Intersect(new RectF(0, 0, host.CanvasSize.X, host.CanvasSize.Y));
        for (var parent = view.ParentView; parent != null; parent = parent.ParentView)
            if (parent.ClipChildren) rect = rect.Intersect(parent.CanvasRect);
        return rect;
    }

    private bool Hits(RectView view, RectF visible) =>
        visible.Width > 0 && visible.Height > 0 && host.RaycastAll(visible.Center) is { } hit && IsInside(hit, view);

    private static bool IsInside(Node node, Node ancestor)
    {
        for (Node? n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    internal void DrawRing(IRenderer renderer)
    {
        if (!RingVisible || host.Input.Focused is not RectView { activeInHierarchy: true, IsAlive: true } view) return;
        var rect = view.CanvasRect;
        var ring = new RectF(rect.X - RingGap, rect.Y - RingGap, rect.Width + 2 * RingGap, rect.Height + 2 * RingGap);
        float radius = Math.Min(ring.Width, ring.Height) / 2f;
        radius = view is ImageView { Shape: ImageShape.Circle } ? radius : Math.Min(radius, (view as ImageView)?.CornerRadius + RingGap ?? RingGap);
        renderer.StrokeRoundedRect(new RectF(ring.X - 4, ring.Y - 4, ring.Width + 8, ring.Height + 8), radius + 4, 4f, RingOuter);
        renderer.StrokeRoundedRect(ring, radius, 6f, RingInner);
    }
}
