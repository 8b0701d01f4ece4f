/*
 * Sets the bounds and the first fill at enabling, then loops in one routine: a linear fill, a hold
 * at the end, and a short fade-in at the start value before the next fill. Without a delay between
 * cycles, the hold and the fade are skipped.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Fills its image from start to end again and again, flashing it back in between.</summary>
public sealed class SelfFill : Component
{
    public float duration = 1f;
    public float delay = 1f;
    public float delayBetween = 1f;
    public bool inverse;
    public float start;
    public float end = 1f;

    private ImageView Image => node as ImageView ?? throw new InvalidOperationException("SelfFill needs an image.");

    protected override void OnEnable()
    {
        // Inverse overwrites whatever start and end were configured.
        if (inverse)
        {
            start = 1f;
            end = 0f;
        }
        Image.FillAmount = inverse ? end : start;
        StartRoutine(Cycles());
    }

    /// <summary>Stops filling and leaves the image full (or, inverse, empty).</summary>
    public void Stop()
    {
        // Stopped first, since a running cycle would overwrite the fill on a later frame.
        StopAllRoutines();
        Image.FillAmount = end;
    }

    private IEnumerator Cycles()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (true)
        {
            for (float t = 0f; t < duration; t += host.Time.deltaTime)
            {
                // From 0 to 1 over 2 seconds, t = 0.5 gives 0.25.
                Image.FillAmount = start + (end - start) * t / duration;
                yield return null;
            }
            Image.FillAmount = end;
            if (delayBetween > 0f)
            {
                // A delayBetween of 1 holds the end for 0.7 seconds; below 0.3 the hold is zero,
                // not negative.
                yield return new WaitForSeconds(Math.Max(0f, delayBetween - 0.3f));
                Image.FillAmount = start;
                yield return RoutineUtils.FadeGraphic(Image, 0.3f, 0f, Image.Color.Alpha);
                yield return new WaitForSeconds(0.3f);
            }
        }
    }
}
