/*
 * Samples the curve once a frame in an endless routine and writes the result as the view's scale.
 * Enabling restores the scale seen at the first showing before it starts the routine; disabling
 * sets the scale to 1. The pause flag is polled only between cycles, so a running cycle plays to
 * its end.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Scales its view along a curve again and again, with optional waits between the cycles.</summary>
public sealed class SelfScalingOnCurve : Component
{
    public AnimationCurve curve = CurveLibrary.Create(CurveTemplates.BasicPulse);
    public float duration = 1f;
    public bool flexibleDuration = true;
    public bool scaleOnX = true;
    public bool scaleOnY = true;
    public float delay = 0.5f;
    public float waitBetweenCycles;
    public bool flexibleWait;

    private float startScale;
    private bool shownOnce;
    private bool paused;
    private float cycleWait;

    public bool IsPaused => paused;

    protected override void OnEnable()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            // Read once, before any cycle has altered the scale.
            startScale = view.Scale.X;
        }
        view.Scale = new Vector2(startScale, startScale);
        // A factor from 0.5 to just under 1.5 applied to the stored duration, so repeated
        // enablings compound it.
        if (flexibleDuration) duration *= Random.Shared.NextSingle() + 0.5f;
        cycleWait = waitBetweenCycles;
        StartRoutine(Cycles());
    }

    protected override void OnDisable()
    {
        // The node may already be destroyed when this is called.
        if (node.IsAlive) view.Scale = Vector2.One;
    }

    /// <summary>While paused, a cycle that has not begun waits.</summary>
    public void Pause(bool pause) => paused = pause;

    private IEnumerator Cycles()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (true)
        {
            while (paused) yield return null;
            // Advances by unscaled time, unlike effects that add deltaTime.
            for (float t = 0f; t < duration; t += RoutineUtils.UnscaledDelta(host))
            {
                float v = curve.Evaluate(t / duration);
                // The curve value is the scale itself, not a factor on startScale; an axis
                // switched off is held at 1.
                view.Scale = new Vector2(scaleOnX ? v : 1f, scaleOnY ? v : 1f);
                yield return null;
            }
            // The loop stops short of the curve's end, so the last value is sampled here.
            float end = curve.Evaluate(1f);
            view.Scale = new Vector2(end, end);
            if (cycleWait > 0f) yield return new WaitForSeconds(cycleWait);
            // Takes effect after the next cycle; the first wait is exact.
            if (flexibleWait) cycleWait = waitBetweenCycles * (Random.Shared.NextSingle() + 0.5f);
        }
    }
}
