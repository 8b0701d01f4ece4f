namespace Zelq.Engine.Animation;

/// <summary>
/// A value animated over time by the host's tween runner. Subclasses apply the eased progress to
/// their target. Tweens step once per frame, in unscaled time unless told otherwise.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private int completedLoops;
    private bool started;

    protected Tween(Node? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public Node? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Func<float, float> Ease { get; private set; } = Easing.Linear;
    /// <summary>How many times the tween runs; -1 runs it without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool UseScaledTime { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public Action? OnCompleteAction { get; private set; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Func<float, float> ease) { Ease = ease; return this; }
    public Tween SetEase(AnimationCurve curve) { Ease = curve.Evaluate; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetScaledTime(bool scaled = true) { UseScaledTime = scaled; return this; }
    public Tween OnComplete(Action action) { OnCompleteAction = action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Apply(Ease(LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0 ? 0f : 1f));
            IsComplete = true;
        }
        IsActive = false;
        if (complete)
        {
            OnCompleted();
            OnCompleteAction?.Invoke();
        }
    }

    /// <summary>Called once, when the delay has passed: read start values here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Called once when the tween reaches its end (or is killed with completion), before the completion action.</summary>
    protected virtual void OnCompleted() { }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        OnStart();
    }

    /// <summary>Applies the eased progress (0 to 1; curves may overshoot).</summary>
    protected abstract void Apply(float progress);

    internal void Step(float unscaledDelta, float scaledDelta)
    {
        if (!IsActive) return;
        if (Target is { IsDestroyed: true })
        {
            IsActive = false;
            return;
        }
        float dt = UseScaledTime ? scaledDelta : unscaledDelta;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            dt = -Delay;
            Delay = 0;
        }
        EnsureStarted();
        elapsed += dt;
        if (Duration <= 0f)
        {
            // A zero-length tween finishes a loop every frame; an endless one shows its end state.
            completedLoops++;
            if (Loops >= 0 && completedLoops >= Loops) Finish();
            else Apply(Ease(Progress(1f, completedLoops - 1)));
            return;
        }
        while (elapsed >= Duration)
        {
            completedLoops++;
            elapsed -= Duration;
            if (Loops >= 0 && completedLoops >= Loops)
            {
                Finish();
                return;
            }
        }
        Apply(Ease(Progress(elapsed / Duration)));
    }

    private void Finish()
    {
        Apply(Ease(Progress(1f, completedLoops - 1)));
        IsComplete = true;
        IsActive = false;
        OnCompleted();
        OnCompleteAction?.Invoke();
    }

    private float Progress(float fraction, int? loopIndex = null)
    {
        int loop = loopIndex ?? completedLoops;
        bool backwards = LoopType == LoopType.PingPong && loop % 2 == 1;
        return backwards ? 1f - fraction : fraction;
    }
}
