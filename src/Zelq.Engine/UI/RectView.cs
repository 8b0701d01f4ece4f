using System.Numerics;
using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// A rectangle of the user interface, laid out against its parent view: anchors (fractions of the
/// parent's size), a pivot (fraction of its own size), the pivot's offset from the anchor point and
/// a size added to the anchors' span. Scale and rotation turn around the pivot. Its alpha fades the
/// whole subtree; its colour is its own.
/// </summary>
public class RectView : Node
{
    public RectView(string? name = null) : base(name) { }

    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.Zero;
    public Vector2 Pivot { get; set; } = Vector2.Zero;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }
    /// <summary>Opacity of this view and everything under it.</summary>
    public float Alpha { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether a pointer over this view hits it (and stops there).</summary>
    public bool RaycastTarget { get; set; }
    /// <summary>When false, neither this view nor its children can be hit.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Children are clipped to this view's rectangle (and only hit inside it).</summary>
    public bool ClipChildren { get; set; }
    /// <summary>Left where it is by the layout view that arranges its siblings.</summary>
    public bool IgnoreLayout { get; set; }

    // ---------------------------------------------------------------- layout

    /// <summary>The nearest view above this one, skipping plain nodes.</summary>
    public RectView? ParentView
    {
        get
        {
            for (var p = Parent; p != null; p = p.Parent)
                if (p is RectView v) return v;
            return null;
        }
    }

    protected Vector2 CanvasSize => Host?.CanvasSize ?? GameHost.DefaultCanvasSize;

    private Vector2 ParentSize => ParentView?.Size ?? CanvasSize;

    public virtual Vector2 Size
    {
        get => (AnchorMax - AnchorMin) * ParentSize + SizeDelta;
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>This view's rectangle in its own space, where the pivot is the origin.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    protected virtual Vector2 PivotInParent()
    {
        var parent = ParentView;
        var parentRect = parent?.LocalRect ?? new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        var anchorPoint = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return parentRect.Min + anchorPoint * parentRect.Size + AnchoredPosition;
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(Scale) *
        Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(PivotInParent());

    /// <summary>From this view's space to canvas space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var parent = ParentView;
            return parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
        }
    }

    /// <summary>The bounding rectangle of this view on the canvas.</summary>
    public RectF CanvasRect => LocalRect.Transform(WorldMatrix);

    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 CanvasToLocal(Vector2 canvas) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(canvas, inverse) : new Vector2(float.NaN);

    /// <summary>The product of this view's and its ancestors' alpha.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Node? n = this; n != null; n = n.Parent)
                if (n is RectView v) a *= v.Alpha;
            return a;
        }
    }

    // ---------------------------------------------------------------- placement helpers

    /// <summary>Places the view by its top-left corner within the parent's top-left corner.</summary>
    public RectView Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public RectView Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Anchors the view's centre to a point of the parent (fractions), offset by <paramref name="offset"/>.</summary>
    public RectView Anchor(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Centres the view in its parent.</summary>
    public RectView Center(float width, float height, float offsetX = 0, float offsetY = 0) =>
        Anchor(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(offsetX, offsetY));

    // ---------------------------------------------------------------- layout pass

    /// <summary>
    /// Runs once a frame after the frame's logic, for active views, children before their parent:
    /// arrange children or fit to them here, so positions are settled before drawing.
    /// </summary>
    protected virtual void OnLayout() { }

    internal static void LayoutTree(Node node)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].activeSelf) LayoutTree(children[i]);
        if (node is RectView view && view.activeInHierarchy) view.OnLayout();
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws this view's own content in its local space; children are drawn afterwards.</summary>
    protected virtual void OnDraw(IRenderer renderer, RectF rect, float alpha) { }

    internal void DrawTree(IRenderer renderer, in Matrix3x2 parentWorld, float parentAlpha)
    {
        float alpha = parentAlpha * Alpha;
        if (alpha <= 0.001f) return;
        var world = LocalMatrix * parentWorld;
        var rect = LocalRect;
        renderer.PushTransform(world);
        try
        {
            OnDraw(renderer, rect, alpha);
        }
        finally
        {
            renderer.PopTransform();
        }
        if (ClipChildren) renderer.PushClip(rect.Transform(world));
        try
        {
            DrawChildren(this, renderer, world, alpha);
        }
        finally
        {
            if (ClipChildren) renderer.PopClip();
        }
    }

    internal static void DrawChildren(Node node, IRenderer renderer, in Matrix3x2 world, float alpha)
    {
        foreach (var child in node.Children)
        {
            if (!child.activeSelf) continue;
            if (child is RectView view)
                view.DrawTree(renderer, world, alpha);
            else
                DrawChildren(child, renderer, world, alpha);
        }
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>Whether a canvas point lies on this view's shape (its rectangle unless a subclass narrows it).</summary>
    protected virtual bool HitsShape(Vector2 local, RectF rect) => rect.Contains(local);

    internal RectView? Raycast(Vector2 canvasPoint, in Matrix3x2 parentWorld)
    {
        if (!activeInHierarchy || !BlocksRaycasts) return null;
        var world = LocalMatrix * parentWorld;
        if (!Matrix3x2.Invert(world, out var inverse)) return null;
        var local = Vector2.Transform(canvasPoint, inverse);
        var rect = LocalRect;
        bool inside = rect.Contains(local);
        if (!ClipChildren || inside)
        {
            var hit = RaycastChildren(this, canvasPoint, world);
            if (hit != null) return hit;
        }
        return RaycastTarget && inside && HitsShape(local, rect) ? this : null;
    }

    internal static RectView? RaycastChildren(Node node, Vector2 canvasPoint, in Matrix3x2 world)
    {
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var child = node.Children[i];
            if (!child.activeInHierarchy) continue;
            var hit = child is RectView view
                ? view.Raycast(canvasPoint, world)
                : RaycastChildren(child, canvasPoint, world);
            if (hit != null) return hit;
        }
        return null;
    }
}
