/*
 * Drives the alpha up and down at a steady rate in an endless routine started at each enabling,
 * turning whenever it passes a limit on either side of a reference alpha.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>Lets its image glow up and down around the alpha it has when the effect begins.</summary>
public sealed class SelfFading : Component
{
    public float refAlphaDeviation = 0.4f;
    public float pulsatingSpeed = 1f;
    public float delay = 0.5f;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            // Varied once only, so repeated enablings do not compound the change.
            pulsatingSpeed *= EffectRandom.Range(0.9f, 1.1f);
        }
        StartRoutine(Swing());
    }

    private IEnumerator Swing()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // Read after the delay, at every enabling.
        float reference = view.Color.Alpha;
        float alpha = reference;
        bool up = true;
        while (true)
        {
            float step = host.Time.deltaTime * pulsatingSpeed;
            alpha += up ? step : -step;
            // With reference 0.5 and deviation 0.4 it turns just past 0.9 and 0.1, overshooting by
            // less than one step.
            if (up && alpha > reference + refAlphaDeviation) up = false;
            else if (!up && alpha < reference - refAlphaDeviation) up = true;
            view.Color = view.Color.WithAlpha(alpha);
            yield return null;
        }
    }
}
