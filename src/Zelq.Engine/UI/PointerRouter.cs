using System.Numerics;
using Zelq.Engine.Input;

namespace Zelq.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into events for the top-most view under the pointer: down, up
/// and click go to the nearest handler above the hit view; a press that moves further than
/// <see cref="DragThreshold"/> becomes a drag of the nearest drag handler and no longer clicks.
/// </summary>
public sealed class PointerRouter
{
    private readonly GameHost host;
    private PointerEventData? gesture;
    private Node? pressHandlerNode;
    private Node? hovered;
    private Vector2 lastPosition;

    internal PointerRouter(GameHost host) => this.host = host;

    /// <summary>How far, in canvas units, a press must travel to become a drag.</summary>
    public float DragThreshold { get; set; } = 20f;

    public bool IsGestureActive => gesture != null;

    internal void Process(InputFrame frame)
    {
        var position = frame.PointerPosition ?? lastPosition;
        var moved = frame.PointerPosition.HasValue && frame.PointerPosition.Value != lastPosition;
        if (frame.PointerPosition.HasValue)
        {
            UpdateHover(frame.PointerPosition.Value);
        }

        if (frame.PointerPressed && frame.PointerPosition.HasValue)
            Press(position);
        else if (gesture != null && moved)
            Move(position);

        if (gesture != null && (frame.PointerReleased || !frame.PointerHeld))
        {
            if (moved) Move(position);
            Release(position);
        }

        if (frame.Wheel != 0 && frame.PointerPosition.HasValue)
            Scroll(position, frame.Wheel);

        lastPosition = position;
    }

    public RectView? Raycast(Vector2 canvasPoint) => host.RaycastAll(canvasPoint);

    private void UpdateHover(Vector2 position)
    {
        var hit = Raycast(position);
        if (hit == hovered) return;
        var data = new PointerEventData { Position = position };
        if (hovered != null && hovered.IsAlive)
            Dispatch<IPointerExitHandler>(hovered, h => h.OnPointerExit(data));
        hovered = hit;
        if (hit != null)
            Dispatch<IPointerEnterHandler>(hit, h => h.OnPointerEnter(data));
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        gesture = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            PressTarget = hit,
            PressTime = host.Time.realtimeSinceStartup,
        };
        lastPosition = position;

        var focusTarget = hit != null ? FindHandler<IKeyboardFocusable>(hit) : default;
        host.Input.SetFocus(focusTarget.Handler);

        if (hit == null)
        {
            pressHandlerNode = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hit);
        down.Handler?.OnPointerDown(gesture);
        // The click goes to whoever would take it, or to the down handler if that is all there is.
        pressHandlerNode = FindHandler<IPointerClickHandler>(hit).Node ?? down.Node;
    }

    private void Move(Vector2 position)
    {
        var g = gesture!;
        g.Delta = position - g.Position;
        g.Position = position;
        if (!g.Dragging && g.PressTarget is { IsAlive: true } target &&
            Vector2.Distance(position, g.PressPosition) >= DragThreshold)
        {
            var drag = FindHandler<IDragHandler>(target);
            var begin = FindHandler<IBeginDragHandler>(target);
            var node = drag.Node ?? begin.Node;
            if (node != null)
            {
                g.Dragging = true;
                g.EligibleForClick = false;
                g.DragTarget = node;
                begin.Handler?.OnBeginDrag(g);
            }
        }
        if (g.Dragging && g.DragTarget is { IsAlive: true } dragNode)
            Dispatch<IDragHandler>(dragNode, h => h.OnDrag(g));
    }

    private void Release(Vector2 position)
    {
        var g = gesture!;
        gesture = null;
        g.Position = position;
        if (g.PressTarget is { IsAlive: true } target)
            FindHandler<IPointerUpHandler>(target).Handler?.OnPointerUp(g);

        if (g.EligibleForClick && pressHandlerNode is { IsAlive: true, activeInHierarchy: true } pressNode)
        {
            // A click needs the release over the pressed view (or something inside it).
            var over = Raycast(position);
            if (over != null && IsSelfOrAncestor(pressNode, over))
                FindHandler<IPointerClickHandler>(pressNode).Handler?.OnPointerClick(g);
        }
        if (g.Dragging && g.DragTarget is { IsAlive: true } dragNode)
            Dispatch<IEndDragHandler>(dragNode, h => h.OnEndDrag(g));
        pressHandlerNode = null;
    }

    private void Scroll(Vector2 position, float amount)
    {
        var hit = Raycast(position);
        if (hit == null) return;
        var data = new PointerEventData { Position = position, ScrollDelta = amount };
        FindHandler<IScrollHandler>(hit).Handler?.OnScroll(data);
    }

    private static bool IsSelfOrAncestor(Node ancestor, Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static void Dispatch<T>(Node start, Action<T> send) where T : class
    {
        var (handler, _) = FindHandler<T>(start);
        if (handler != null) send(handler);
    }

    /// <summary>The nearest node at or above <paramref name="start"/> that is, or has a running component that is, a <typeparamref name="T"/>.</summary>
    public static (T? Handler, Node? Node) FindHandler<T>(Node start) where T : class
    {
        for (Node? n = start; n != null; n = n.Parent)
        {
            if (n is T self) return (self, n);
            foreach (var c in n.Components)
                if (c is T handler && c.isActiveAndEnabled) return (handler, n);
        }
        return (null, null);
    }
}
