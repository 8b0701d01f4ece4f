using Zelq.Engine.Rendering;

namespace Zelq.Engine.UI;

/// <summary>
/// The icons that text can show inline with <c>&lt;sprite index=N&gt;</c>. The game registers what
/// each index is (a texture, or a drawing routine); one table per host unless a view is given its own.
/// An index nobody registered keeps its place in the line and draws nothing.
/// </summary>
public sealed class InlineSpriteTable
{
    private readonly Dictionary<int, Entry> entries = new();

    /// <summary>Changes with every registration, so text laid out with the old table is laid out again.</summary>
    public int Version { get; private set; }

    public static InlineSpriteTable Of(GameHost host) => host.Locals.GetOrCreate<InlineSpriteTable>();

    /// <summary>Shows (part of) a texture, tinted by the text's alpha.</summary>
    public void Register(int index, ITexture texture, RectF? source = null)
    {
        var src = source ?? new RectF(0, 0, texture.Width, texture.Height);
        float aspect = src.Height > 0 ? src.Width / src.Height : 1f;
        Set(index, new Entry((r, rect, tint) => r.DrawTexture(texture, src, rect, tint), aspect));
    }

    /// <summary>Draws the icon with <paramref name="draw"/> into the given rectangle (local space of the text view).</summary>
    public void Register(int index, Action<IRenderer, RectF, Color> draw, float aspect = 1f)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Set(index, new Entry(draw, aspect > 0 ? aspect : 1f));
    }

    public bool Remove(int index)
    {
        if (!entries.Remove(index)) return false;
        Version++;
        return true;
    }

    public bool Contains(int index) => entries.ContainsKey(index);

    /// <summary>Width over height of the icon; 1 for an unknown index.</summary>
    public float Aspect(int index) => entries.TryGetValue(index, out var e) ? e.Aspect : 1f;

    internal void Draw(int index, IRenderer renderer, RectF rect, Color tint)
    {
        if (entries.TryGetValue(index, out var e)) e.Draw(renderer, rect, tint);
    }

    private void Set(int index, Entry entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        entries[index] = entry;
        Version++;
    }

    private sealed record Entry(Action<IRenderer, RectF, Color> Draw, float Aspect);
}
