using System.Numerics;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;

namespace Zelq.Game.Tutorial;

/// <summary>
/// Dims the whole canvas except the rectangles of its holes, and takes every pointer event outside
/// them. Taps inside a hole reach whatever lies below, unless <see cref="PassThrough"/> is off (the
/// hole then only shows what is meant). Its holes are views: placing one over a target cuts the target
/// out. It covers the canvas wherever it sits in the tree.
/// </summary>
public class FocusShade : InputBlocker
{
    public FocusShade(string? name = null) : base(name ?? "Shade")
    {
        Color = DefaultColor;
    }

    public static readonly Color DefaultColor = new(4, 5, 24, 190);

    /// <summary>The views whose rectangles are left open; a hidden view leaves nothing open.</summary>
    public List<RectView> Holes { get; } = new();

    public bool PassThrough { get; set; } = true;

    /// <summary>How far a hole reaches beyond the rectangle of its view, on every side.</summary>
    public float HolePadding { get; set; }

    public float HoleRadius { get; set; } = 28f;

    /// <summary>A frame drawn around each hole, when set.</summary>
    public Color? HoleOutline { get; set; } = new(255, 200, 61, 230);

    public float HoleOutlineThickness { get; set; } = 6f;

    /// <summary>Places the shade over exactly the whole canvas, wherever its parent is.</summary>
    public void CoverCanvas()
    {
        var parent = ParentView;
        if (parent == null)
        {
            AnchorMin = AnchorMax = Pivot = Vector2.Zero;
            AnchoredPosition = Vector2.Zero;
            SizeDelta = CanvasSize;
            return;
        }
        var a = parent.CanvasToLocal(Vector2.Zero);
        var b = parent.CanvasToLocal(CanvasSize);
        if (float.IsNaN(a.X) || float.IsNaN(b.X)) return;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        AnchoredPosition = min - parent.LocalRect.Min;
        SizeDelta = max - min;
    }

    protected override void OnLayout() => CoverCanvas();

    /// <summary>The holes in this view's own space, clipped to it; views that are hidden leave nothing open.</summary>
    public List<RectF> HoleRects()
    {
        var rects = new List<RectF>();
        var own = LocalRect;
        foreach (var hole in Holes) Add(hole);
        return rects;

        void Add(RectView view)
        {
            if (!view.activeInHierarchy) return;
            var canvas = view.CanvasRect;
            var a = CanvasToLocal(canvas.Min - new Vector2(HolePadding));
            var b = CanvasToLocal(canvas.Max + new Vector2(HolePadding));
            if (float.IsNaN(a.X) || float.IsNaN(b.X)) return;
            var r = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)).Intersect(own);
            if (r.Width > 0 && r.Height > 0) rects.Add(r);
        }
    }

    protected override bool HitsShape(Vector2 local, RectF rect)
    {
        if (!PassThrough) return true;
        foreach (var hole in HoleRects())
            if (hole.Contains(local)) return false;
        return true;
    }

    protected override void OnDraw(IRenderer renderer, RectF rect, float alpha)
    {
        var color = Paint(Color, alpha);
        if (color.A == 0) return;
        var holes = HoleRects();
        foreach (var part in Outside(rect, holes))
            renderer.FillRect(part, color);
        foreach (var hole in holes)
        {
            float radius = Math.Min(HoleRadius, Math.Min(hole.Width, hole.Height) / 2f);
            if (radius > 0.5f) FillCorners(renderer, hole, radius, color);
            if (HoleOutline is { } outline && HoleOutlineThickness > 0)
                renderer.StrokeRoundedRect(hole, radius, HoleOutlineThickness, Paint(outline, alpha));
        }
    }

    /// <summary>The parts of <paramref name="rect"/> that no hole covers, as horizontal bands.</summary>
    public static List<RectF> Outside(RectF rect, IReadOnlyList<RectF> holes)
    {
        var parts = new List<RectF>();
        var ys = new SortedSet<float> { rect.Top, rect.Bottom };
        foreach (var h in holes)
        {
            ys.Add(Math.Clamp(h.Top, rect.Top, rect.Bottom));
            ys.Add(Math.Clamp(h.Bottom, rect.Top, rect.Bottom));
        }
        var edges = ys.ToArray();
        for (int i = 0; i + 1 < edges.Length; i++)
        {
            float y0 = edges[i], y1 = edges[i + 1];
            if (y1 - y0 <= 0) continue;
            var covered = holes.Where(h => h.Top < y1 && h.Bottom > y0)
                .Select(h => (L: Math.Max(h.Left, rect.Left), R: Math.Min(h.Right, rect.Right)))
                .Where(s => s.R > s.L)
                .OrderBy(s => s.L)
                .ToList();
            float x = rect.Left;
            foreach (var (l, r) in covered)
            {
                if (l > x) parts.Add(new RectF(x, y0, l - x, y1 - y0));
                x = Math.Max(x, r);
            }
            if (rect.Right > x) parts.Add(new RectF(x, y0, rect.Right - x, y1 - y0));
        }
        return parts;
    }

    // Each corner of a rounded hole: the area between the corner point and the arc, as a fan from the corner.
    private static void FillCorners(IRenderer renderer, RectF hole, float radius, Color color)
    {
        const int segments = 8;
        (Vector2 Corner, Vector2 Center, float Start)[] corners =
        [
            (new(hole.Left, hole.Top), new(hole.Left + radius, hole.Top + radius), 180f),
            (new(hole.Right, hole.Top), new(hole.Right - radius, hole.Top + radius), 270f),
            (new(hole.Right, hole.Bottom), new(hole.Right - radius, hole.Bottom - radius), 0f),
            (new(hole.Left, hole.Bottom), new(hole.Left + radius, hole.Bottom - radius), 90f),
        ];
        foreach (var (corner, center, start) in corners)
        {
            var previous = Arc(center, radius, start);
            for (int i = 1; i <= segments; i++)
            {
                var next = Arc(center, radius, start + 90f * i / segments);
                renderer.FillTriangle(corner, previous, next, color);
                previous = next;
            }
        }
    }

    // Angles in degrees, counter-clockwise from +x in screen space (y down).
    private static Vector2 Arc(Vector2 center, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }
}
