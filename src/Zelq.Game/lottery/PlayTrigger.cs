using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>The little "Play" animation of a number or a slot: it pops up and settles back, in real time.</summary>
public sealed class PlayTrigger : Component
{
    public float duration = 0.28f;
    public float peak = 1.22f;

    private Routine? running;

    /// <summary>How many times the animation was started.</summary>
    public int playCount { get; private set; }

    public void Play()
    {
        playCount++;
        if (!isActiveAndEnabled) return;
        StopRoutine(running);
        running = StartRoutine(Pop(view));
    }

    private IEnumerator Pop(RectView target)
    {
        float t = 0;
        while (t < duration)
        {
            float u = t / duration;
            float s = 1 + (peak - 1) * MathF.Sin(u * MathF.PI);
            target.Scale = new Vector2(s, s);
            yield return null;
            t += host.Time.unscaledDeltaTime;
        }
        target.Scale = Vector2.One;
        running = null;
    }

    protected override void OnDisable()
    {
        if (node is RectView v) v.Scale = Vector2.One;
        running = null;
    }
}
