using System.Numerics;
using Zelq.Engine.Rendering;
using Color = Zelq.Engine.Rendering.Color;

namespace Zelq.Engine.Raylib;

/// <summary>
/// A frame's drawing, recorded call by call. Comparing it with the previous frame's tells whether
/// the picture changed at all, and where: an unchanged picture need not be rasterised again, and a
/// changed one only inside the area its changed calls cover, which is most of what a window costs
/// while little moves.
/// </summary>
internal sealed class DrawList : IRenderer
{
    // Edge smoothing, text overhang and rounding reach a little past a call's own rectangle.
    private const float BoundsMargin = 3f;

    private readonly List<DrawCommand> commands = new(512);
    private readonly List<int> pictures = new();
    private readonly ITextMeasurer measurer;
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<RectF> clips = new();
    private Matrix3x2 transform = Matrix3x2.Identity;
    private RectF? clip;

    public DrawList(ITextMeasurer measurer) => this.measurer = measurer;

    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        pictures.Clear();
        transforms.Clear();
        clips.Clear();
        transform = Matrix3x2.Identity;
        clip = null;
    }

    public bool SameAs(DrawList other) => ChangedAreas(other).Count == 0;

    /// <summary>
    /// The canvas areas in which this picture differs from <paramref name="other"/>; none when the
    /// two are the same. Calls keep the transform and clip they were made under, so a view that
    /// moved counts as changed even when its own calls did not. Past the calls both pictures share
    /// at their start and their end, every call of either that differs adds its bounds (pair by pair
    /// when both have as many calls): outside them the two paint the same pixels. Bounds that touch are merged; two changes far apart
    /// (two countdowns) stay two small areas rather than one large one.
    /// </summary>
    public List<RectF> ChangedAreas(DrawList other)
    {
        var areas = new List<RectF>();
        var a = commands;
        var b = other.commands;
        int head = SharedHead(other), max = Math.Min(a.Count, b.Count);
        if (head == a.Count && head == b.Count) return areas;
        int tail = 0;
        while (tail < max - head && a[a.Count - 1 - tail].Equals(b[b.Count - 1 - tail])) tail++;

        // A change wholly under an opaque call that both pictures make later (a countdown behind a
        // popup's panel) paints no pixel that shows.
        var covers = new List<RectF>();
        var changes = new List<(RectF? Now, RectF? Before)>();
        bool hidden = false, stateOnly = false;
        for (int j = a.Count - 1; j >= a.Count - tail; j--) AddOpaqueAreas(covers, a[j]);
        if (a.Count == b.Count)
        {
            // Call for call (labels whose text changed, between cards that did not): only the pairs that
            // differ paint differently, so the unchanged calls between two changes stay out of the areas.
            for (int i = a.Count - tail - 1; i >= head; i--)
            {
                if (a[i].Equals(b[i]))
                {
                    AddOpaqueAreas(covers, a[i]);
                    continue;
                }
                Change(a[i].Bounds, b[i].Bounds);
            }
        }
        else
        {
            for (int i = b.Count - tail - 1; i >= head; i--) Change(b[i].Bounds, null);
            for (int i = a.Count - tail - 1; i >= head; i--) Change(a[i].Bounds, null);
        }
        // In drawing order, as the areas merge.
        for (int i = changes.Count - 1; i >= 0; i--)
        {
            Add(areas, changes[i].Now);
            Add(areas, changes[i].Before);
        }
        // Only transforms and clips changed: nothing is painted differently, but the frame is not the same.
        if (areas.Count == 0 && (stateOnly || !hidden)) areas.Add(default);
        return areas;

        void Change(RectF? now, RectF? before)
        {
            if (now is null && before is null)
            {
                stateOnly = true;
                return;
            }
            if (Covered(now) && Covered(before))
            {
                hidden = true;
                return;
            }
            changes.Add((now, before));
        }

        bool Covered(RectF? bounds) => bounds is not { } r || covers.Exists(c => c.Left <= r.Left && c.Top <= r.Top && r.Right <= c.Right && r.Bottom <= c.Bottom);
    }

    /// <summary>How many calls at the start of this picture and of <paramref name="other"/> are the same.</summary>
    public int SharedHead(DrawList other)
    {
        int head = 0, max = Math.Min(commands.Count, other.commands.Count);
        while (head < max && commands[head].Equals(other.commands[head])) head++;
        return head;
    }

    /// <summary>Whether this picture begins with the first <paramref name="count"/> calls of <paramref name="other"/>.</summary>
    public bool StartsWith(DrawList other, int count)
    {
        if (count > commands.Count || count > other.commands.Count) return false;
        for (int i = 0; i < count; i++)
            if (!commands[i].Equals(other.commands[i])) return false;
        return true;
    }

    /// <summary>Makes this list the first <paramref name="count"/> calls of <paramref name="other"/>.</summary>
    public void CopyFrom(DrawList other, int count)
    {
        Clear();
        for (int i = 0; i < count && i < other.commands.Count; i++)
        {
            commands.Add(other.commands[i]);
            if (other.commands[i].Kind == DrawKind.DrawPicture) pictures.Add(i);
        }
    }

    /// <summary>How many pictures the recorded calls draw.</summary>
    public int PictureCount => pictures.Count;

    /// <summary>The <paramref name="index"/>th picture drawn, where, and under which local-to-canvas transform.</summary>
    public (IPicture Picture, Vector2 Origin, Matrix3x2 Transform) PictureAt(int index)
    {
        var c = commands[pictures[index]];
        return (c.Picture!, c.A, c.Transform);
    }

    private const int MaxAreas = 8;

    private static void Add(List<RectF> areas, RectF? bounds)
    {
        if (bounds is not { } r || r.Width <= 0 || r.Height <= 0) return;
        while (true)
        {
            int touching = areas.FindIndex(u => u.Left <= r.Right && r.Left <= u.Right && u.Top <= r.Bottom && r.Top <= u.Bottom);
            if (touching < 0) break;
            r = Union(areas[touching], r);
            areas.RemoveAt(touching);
        }
        areas.Add(r);
        if (areas.Count > MaxAreas)
        {
            var all = areas.Aggregate(Union);
            areas.Clear();
            areas.Add(all);
        }
    }

    private static RectF Union(RectF u, RectF r) => RectF.FromMinMax(Vector2.Min(u.Min, r.Min), Vector2.Max(u.Max, r.Max));

    public void Replay(IRenderer target) => Replay(target, 0, commands.Count);

    /// <summary>
    /// Replays calls <paramref name="from"/> up to <paramref name="to"/>. The transforms and clips
    /// pushed before <paramref name="from"/> are replayed too, so later calls draw as they would in
    /// the whole picture.
    /// </summary>
    public void Replay(IRenderer target, int from, int to)
    {
        to = Math.Min(to, commands.Count);
        for (int i = 0; i < to; i++)
        {
            var c = commands[i];
            if (i < from && c.Kind > DrawKind.PopClip) continue;
            switch (c.Kind)
            {
                case DrawKind.PushTransform: target.PushTransform(c.Matrix); break;
                case DrawKind.PopTransform: target.PopTransform(); break;
                case DrawKind.PushClip: target.PushClip(c.Rect); break;
                case DrawKind.PopClip: target.PopClip(); break;
                case DrawKind.FillRect: target.FillRect(c.Rect, c.Color); break;
                case DrawKind.FillRoundedRect: target.FillRoundedRect(c.Rect, c.F1, c.Color); break;
                case DrawKind.StrokeRoundedRect: target.StrokeRoundedRect(c.Rect, c.F1, c.F2, c.Color); break;
                case DrawKind.FillGradient: target.FillGradient(c.Rect, c.F1, c.Color, c.Color2, c.Direction); break;
                case DrawKind.FillCircle: target.FillCircle(c.A, c.F1, c.Color); break;
                case DrawKind.StrokeCircle: target.StrokeCircle(c.A, c.F1, c.F2, c.Color); break;
                case DrawKind.FillRing: target.FillRing(c.A, c.F1, c.F2, c.F3, c.F4, c.Color); break;
                case DrawKind.FillTriangle: target.FillTriangle(c.A, c.B, c.C, c.Color); break;
                case DrawKind.DrawLine: target.DrawLine(c.A, c.B, c.F1, c.Color); break;
                case DrawKind.DrawTexture: target.DrawTexture(c.Texture!, c.Rect, c.Rect2, c.Color); break;
                case DrawKind.DrawText: target.DrawText(c.Text!, c.A, c.F1, c.Style, c.Color); break;
                case DrawKind.DrawPicture: target.DrawPicture(c.Picture!, c.A); break;
            }
        }
    }

    public Vector2 MeasureText(string text, float size, FontStyle style) => measurer.MeasureText(text, size, style);
    public float LineHeight(float size, FontStyle style) => measurer.LineHeight(size, style);

    public void PushTransform(in Matrix3x2 localToCanvas)
    {
        commands.Add(new DrawCommand { Kind = DrawKind.PushTransform, Matrix = localToCanvas });
        transforms.Push(transform);
        transform = localToCanvas;
    }

    public void PopTransform()
    {
        commands.Add(new DrawCommand { Kind = DrawKind.PopTransform });
        if (transforms.Count > 0) transform = transforms.Pop();
    }

    public void PushClip(RectF canvasRect)
    {
        commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = canvasRect });
        if (clip is { } outer) clips.Push(outer);
        clip = clip is { } current ? current.Intersect(canvasRect) : canvasRect;
    }

    public void PopClip()
    {
        commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
        clip = clips.Count > 0 ? clips.Pop() : null;
    }

    public void FillRect(RectF rect, Color color) => Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = rect, Color = color }, rect);
    public void FillRoundedRect(RectF rect, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.FillRoundedRect, Rect = rect, F1 = radius, Color = color }, rect);
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.StrokeRoundedRect, Rect = rect, F1 = radius, F2 = thickness, Color = color }, Grow(rect, thickness));
    public void FillGradient(RectF rect, float radius, Color from, Color to, GradientDirection direction) =>
        Add(new DrawCommand { Kind = DrawKind.FillGradient, Rect = rect, F1 = radius, Color = from, Color2 = to, Direction = direction }, rect);
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.FillCircle, A = center, F1 = radius, Color = color }, Around(center, radius));
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.StrokeCircle, A = center, F1 = radius, F2 = thickness, Color = color }, Around(center, radius + thickness));
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.FillRing, A = center, F1 = innerRadius, F2 = outerRadius, F3 = startAngle, F4 = endAngle, Color = color },
            Around(center, Math.Max(Math.Abs(innerRadius), Math.Abs(outerRadius))));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.FillTriangle, A = a, B = b, C = c, Color = color },
            RectF.FromMinMax(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c))));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.DrawLine, A = from, B = to, F1 = thickness, Color = color },
            Grow(RectF.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), thickness));
    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) =>
        Add(new DrawCommand { Kind = DrawKind.DrawTexture, Texture = texture, Rect = source, Rect2 = destination, Color = tint }, Normalised(destination));
    public void DrawText(string text, Vector2 position, float size, FontStyle style, Color color)
    {
        var extent = string.IsNullOrEmpty(text) ? Vector2.Zero : measurer.MeasureText(text, size, style);
        // Glyphs may reach past the measured box (accents, descenders, overhang).
        var box = Grow(new RectF(position.X, position.Y, extent.X, Math.Max(extent.Y, size)), Math.Abs(size) * 0.5f);
        Add(new DrawCommand { Kind = DrawKind.DrawText, Text = text, A = position, F1 = size, Style = style, Color = color }, box);
    }

    public void DrawPicture(IPicture picture, Vector2 origin)
    {
        var b = picture.Bounds;
        pictures.Add(commands.Count);
        Add(new DrawCommand { Kind = DrawKind.DrawPicture, Picture = picture, A = origin }, new RectF(b.X + origin.X, b.Y + origin.Y, b.Width, b.Height));
    }

    private void Add(DrawCommand command, RectF local)
    {
        var canvas = Grow(Normalised(local).Transform(transform), BoundsMargin);
        if (clip is { } c) canvas = canvas.Intersect(c);
        commands.Add(command with { Transform = transform, Clip = clip, Bounds = canvas });
    }

    /// <summary>
    /// Adds the canvas areas a call surely paints opaque to <paramref name="covers"/>: for a solid fill
    /// without rotation, its rectangle less the smoothed edges, and of a rounded one the two bands
    /// that miss its corners; nothing for any other call.
    /// </summary>
    private static void AddOpaqueAreas(List<RectF> covers, in DrawCommand c)
    {
        if (c.Kind is not (DrawKind.FillRect or DrawKind.FillRoundedRect or DrawKind.FillGradient)) return;
        if (c.Color.A != 255 || (c.Kind == DrawKind.FillGradient && c.Color2.A != 255)) return;
        var m = c.Transform;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return;
        var rect = Normalised(c.Rect);
        float corner = c.Kind == DrawKind.FillRect ? 0 : Math.Min(Math.Abs(c.F1), Math.Min(rect.Width, rect.Height) / 2);
        AddOpaque(covers, new RectF(rect.X, rect.Y + corner, rect.Width, rect.Height - 2 * corner), c);
        if (corner > 0) AddOpaque(covers, new RectF(rect.X + corner, rect.Y, rect.Width - 2 * corner, rect.Height), c);
    }

    private static void AddOpaque(List<RectF> covers, RectF local, in DrawCommand c)
    {
        var canvas = Grow(local.Transform(c.Transform), -BoundsMargin);
        if (c.Clip is { } clip) canvas = canvas.Intersect(clip);
        if (canvas.Width > 0 && canvas.Height > 0) covers.Add(canvas);
    }

    private static RectF Around(Vector2 center, float radius) => new(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Normalised(RectF r) =>
        RectF.FromMinMax(new Vector2(Math.Min(r.Left, r.Right), Math.Min(r.Top, r.Bottom)), new Vector2(Math.Max(r.Left, r.Right), Math.Max(r.Top, r.Bottom)));

    // The calls that change state come first: a partial replay skips the kinds after PopClip.
    private enum DrawKind : byte
    {
        PushTransform, PopTransform, PushClip, PopClip, FillRect, FillRoundedRect, StrokeRoundedRect, FillGradient,
        FillCircle, StrokeCircle, FillRing, FillTriangle, DrawLine, DrawTexture, DrawText, DrawPicture,
    }

    private readonly record struct DrawCommand
    {
        public DrawKind Kind { get; init; }
        public Matrix3x2 Matrix { get; init; }
        public RectF Rect { get; init; }
        public RectF Rect2 { get; init; }
        public Vector2 A { get; init; }
        public Vector2 B { get; init; }
        public Vector2 C { get; init; }
        public float F1 { get; init; }
        public float F2 { get; init; }
        public float F3 { get; init; }
        public float F4 { get; init; }
        public Color Color { get; init; }
        public Color Color2 { get; init; }
        public GradientDirection Direction { get; init; }
        public FontStyle Style { get; init; }
        public string? Text { get; init; }
        public ITexture? Texture { get; init; }
        public IPicture? Picture { get; init; }
        // The state the call was made under, and the canvas area it can paint.
        public Matrix3x2 Transform { get; init; }
        public RectF? Clip { get; init; }
        public RectF? Bounds { get; init; }
    }
}
