using System.Collections;
using Zelq.Engine.Routines;

namespace Zelq.Game.Effects;

/// <summary>A round glow: it fades to a random brightness at once, and grows in after a delay.</summary>
public sealed class CircularRayBehaviour : RaySwing
{
    public float delay;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        StartRoutine(RoutineUtils.FadeGraphic(view, 0.3f, 0f, EffectRandom.Range(minAlpha, maxAlpha)));
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return Appear();
    }
}
