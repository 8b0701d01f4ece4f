using System.Numerics;
using Zelq.Engine.Input;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A clipped viewport over a larger <see cref="Content"/> view, scrolled by dragging (with inertia
/// and elastic edges that spring back) and by the mouse wheel, vertically, horizontally or both.
/// The content's anchored position is the scroll position: 0 shows its start, more negative
/// values show further down or right. The content is anchored to the viewport's top-left corner and
/// spans its width (vertical) or height (horizontal); give it its length, or make it a layout view
/// that fits its content.
/// </summary>
public class ScrollView : ImageView, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectView content;
    private bool ownsContent;
    private bool vertical;
    private bool horizontal;
    private Vector2 velocity;
    private Vector2 previousPosition;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;

    public ScrollView(string? name = null, bool vertical = true) : base(name)
    {
        RaycastTarget = true;
        ClipChildren = true;
        Color = Color.Transparent;
        this.vertical = vertical;
        horizontal = !vertical;
        content = new RectView("Content");
        ownsContent = true;
        AttachContent(content);
        AddComponent(new Motion(this));
    }

    /// <summary>The scrolled view; rows go under it. Setting another view makes it the content.</summary>
    public RectView Content
    {
        get => content;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == content) return;
            if (ownsContent && content.Children.Count == 0) content.Destroy();
            content = value;
            ownsContent = false;
            AttachContent(value);
        }
    }

    public bool Vertical
    {
        get => vertical;
        set { vertical = value; AnchorContent(); }
    }

    public bool Horizontal
    {
        get => horizontal;
        set { horizontal = value; AnchorContent(); }
    }

    /// <summary>Lets a drag pull the content past its ends, against growing resistance; it springs back on release.</summary>
    public bool Elastic { get; set; } = true;
    /// <summary>Roughly how long, in seconds, the spring-back takes.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Keeps the content moving after a drag is released, slowing down.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>The fraction of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool IsDragging { get; private set; }
    public Vector2 Velocity => velocity;

    /// <summary>Raised when the scroll position changes, with the normalized position (see <see cref="VerticalNormalizedPosition"/>).</summary>
    public event Action<Vector2>? ValueChanged;

    // ---------------------------------------------------------------- geometry

    private Vector2 Position => content.AnchoredPosition;

    /// <summary>How far the content can move on each axis (0 where it fits).</summary>
    public Vector2 ScrollRange => Vector2.Max(Vector2.Zero, content.Size - Size);

    private Vector2 Axes => new(horizontal ? 1 : 0, vertical ? 1 : 0);

    /// <summary>How far a position lies beyond the ends: positive past the start, negative past the end.</summary>
    private Vector2 Overshoot(Vector2 position)
    {
        var min = -ScrollRange;
        static float Axis(float p, float lo) => p > 0 ? p : p < lo ? p - lo : 0;
        return new Vector2(Axis(position.X, min.X), Axis(position.Y, min.Y));
    }

    private Vector2 Clamp(Vector2 position) => Vector2.Clamp(position, -ScrollRange, Vector2.Zero);

    private void AttachContent(RectView view)
    {
        if (view.Parent != this) AddChild(view);
        AnchorContent();
        view.AnchoredPosition = Vector2.Zero;
        previousPosition = Vector2.Zero;
        velocity = Vector2.Zero;
    }

    private void AnchorContent()
    {
        var size = content.Size;
        bool stretchX = !horizontal, stretchY = !vertical;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(stretchX ? 1 : 0, stretchY ? 1 : 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(stretchX ? 0 : size.X, stretchY ? 0 : size.Y);
    }

    private void SetPosition(Vector2 position)
    {
        // An axis that does not scroll stays where it is.
        position = new Vector2(horizontal ? position.X : Position.X, vertical ? position.Y : Position.Y);
        if (position == Position) return;
        content.AnchoredPosition = position;
        ValueChanged?.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>Lays the content out now, so that its size is current.</summary>
    private void SettleContent() => LayoutTree(content);

    // ---------------------------------------------------------------- normalized position and jumps

    /// <summary>1 shows the top of the content, 0 its bottom (1 when it fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => ScrollRange.Y <= 0 ? 1f : 1f + Position.Y / ScrollRange.Y;
        set
        {
            SettleContent();
            velocity.Y = 0;
            SetPosition(Position with { Y = -(1f - Math.Clamp(value, 0f, 1f)) * ScrollRange.Y });
        }
    }

    /// <summary>0 shows the left end of the content, 1 its right end (0 when it fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get => ScrollRange.X <= 0 ? 0f : -Position.X / ScrollRange.X;
        set
        {
            SettleContent();
            velocity.X = 0;
            SetPosition(Position with { X = -Math.Clamp(value, 0f, 1f) * ScrollRange.X });
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Scrolls the least distance that brings <paramref name="child"/> (a view inside the content) fully into sight.</summary>
    public void ScrollToChild(RectView child)
    {
        SettleContent();
        var bounds = child.CanvasRect;
        var a = content.CanvasToLocal(bounds.Min);
        var b = content.CanvasToLocal(bounds.Max);
        var start = Vector2.Min(a, b);
        var end = Vector2.Max(a, b);
        var view = Size;
        var range = ScrollRange;

        static float Axis(float offset, float s, float e, float viewLength, float max)
        {
            if (s < offset) offset = s;
            else if (e > offset + viewLength) offset = Math.Min(s, e - viewLength);
            return -Math.Clamp(offset, 0, max);
        }

        velocity = Vector2.Zero;
        SetPosition(new Vector2(
            Axis(-Position.X, start.X, end.X, view.X, range.X),
            Axis(-Position.Y, start.Y, end.Y, view.Y, range.Y)));
    }

    // ---------------------------------------------------------------- input

    public void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = CanvasToLocal(e.Position);
        dragStartContent = Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        var target = dragStartContent + (CanvasToLocal(e.Position) - dragStartPointer) * Axes;
        if (Elastic)
        {
            var over = Overshoot(target);
            var view = Size;
            target -= over - new Vector2(Rubber(over.X, view.X), Rubber(over.Y, view.Y));
        }
        else
        {
            target = Clamp(target);
        }
        SetPosition(target);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!vertical && !horizontal) return;
        float delta = e.ScrollDelta * ScrollSensitivity;
        velocity = Vector2.Zero;
        SetPosition(Clamp(vertical ? Position with { Y = Position.Y + delta } : Position with { X = Position.X + delta }));
    }

    /// <summary>How far the content follows a pull of <paramref name="over"/> past its end: less and less, never a full view.</summary>
    private static float Rubber(float over, float viewSize) =>
        over == 0 || viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    protected override void OnDeactivated()
    {
        IsDragging = false;
        velocity = Vector2.Zero;
    }

    protected override void OnLayout()
    {
        // Content that shrank while the view rested is brought back in range.
        if (!IsDragging && velocity == Vector2.Zero && !Elastic) SetPosition(Clamp(Position));
    }

    // ---------------------------------------------------------------- motion

    internal void Tick(float dt)
    {
        if (dt <= 0) return;
        var position = Position;
        if (!IsDragging)
        {
            var over = Overshoot(position);
            if (over != Vector2.Zero || velocity != Vector2.Zero)
            {
                position = new Vector2(Glide(position.X, over.X, ref velocity.X, dt), Glide(position.Y, over.Y, ref velocity.Y, dt));
                if (!Elastic)
                {
                    var clamped = Clamp(position);
                    if (clamped.X != position.X) velocity.X = 0;
                    if (clamped.Y != position.Y) velocity.Y = 0;
                    position = clamped;
                }
                SetPosition(position);
            }
        }
        else if (Inertia)
        {
            var current = (Position - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, current, Math.Min(1f, dt * 10));
        }
        previousPosition = Position;
    }

    private float Glide(float position, float over, ref float speed, float dt)
    {
        if (Elastic && over != 0)
        {
            float target = position - over;
            float next = SmoothDamp(position, target, ref speed, Math.Max(0.01f, Elasticity), dt);
            if (MathF.Abs(next - target) < 0.1f) { speed = 0; return target; }
            if (MathF.Abs(speed) < 1) speed = 0;
            return next;
        }
        if (Inertia && speed != 0)
        {
            speed *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(speed) < 1) speed = 0;
            return position + speed * dt;
        }
        speed = 0;
        return position;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> (the usual game "smooth damp").</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never step past the target.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            speed = 0;
        }
        return result;
    }

    private sealed class Motion(ScrollView owner) : Component
    {
        protected internal override void Update() => owner.Tick(host.Time.unscaledDeltaTime);
    }
}
