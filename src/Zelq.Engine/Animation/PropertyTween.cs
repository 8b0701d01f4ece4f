namespace Zelq.Engine.Animation;

/// <summary>
/// Moves a value from where it is when the tween starts (after its delay), or from a value given
/// with <see cref="From"/>, to <see cref="To"/>.
/// </summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;
    private bool hasStart;

    public PropertyTween(Node? target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        To = to;
    }

    public T To { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value.</summary>
    public PropertyTween<T> From(T value)
    {
        start = value;
        hasStart = true;
        return this;
    }

    protected override void OnStart()
    {
        if (!hasStart) start = getter();
    }

    protected override void Apply(float progress) => setter(lerp(start, To, progress));
}
