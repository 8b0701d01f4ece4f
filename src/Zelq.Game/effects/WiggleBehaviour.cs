/*
 * Starts up to two endless routines on the first enabling, one for scale and one for rotation.
 * They share no state and have their own durations, so the two motions drift in and out of step.
 */
using System.Collections;
using Zelq.Engine;

namespace Zelq.Game.Effects;

/// <summary>Makes its view wobble: it grows and shrinks, and tilts from side to side, independently.</summary>
public sealed class WiggleBehaviour : Component
{
    public bool scale = true;
    public float minSize = 0.8f;
    public float maxSize = 1.2f;
    public float scaleDuration = 0.5f;
    public bool rotate = true;
    public float minAngle = -20f;
    public float maxAngle = 20f;
    public float rotateDuration = 0.5f;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        // A duration under 0.01, zero and negatives included, becomes a full second.
        if (scaleDuration < 0.01f) scaleDuration = 1f;
        if (scale) StartRoutine(Breathe());
        if (rotate) StartRoutine(Tilt());
    }

    private IEnumerator Breathe()
    {
        var curve = AnimationCurveHolder.GetCurve(CurveTemplates.BasicConvex);
        while (true)
        {
            // Growing and shrinking take scaleDuration each, so a whole breath lasts twice that.
            yield return RoutineUtils.ScaleTransform(view, curve, scaleDuration, minSize, maxSize);
            yield return RoutineUtils.ScaleTransform(view, curve, scaleDuration, maxSize, minSize);
        }
    }

    private IEnumerator Tilt()
    {
        float from = minAngle, to = maxAngle;
        while (true)
        {
            for (float t = 0f; t < rotateDuration; t += host.Time.deltaTime)
            {
                // From -20 to 20 over 0.5 seconds, t = 0.125 gives -10.
                view.Rotation = from + (to - from) * t / rotateDuration;
                yield return null;
            }
            // Lands exactly on the limit, where the next sweep begins once the ends are swapped.
            view.Rotation = to;
            (from, to) = (to, from);
        }
    }
}
