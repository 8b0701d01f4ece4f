/*
 * On the first enable, collects the descendant views that carry a RayBehaviour and sets their
 * rotations once.
 */
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Spreads the rays below it around the circle, evenly with a little jitter.</summary>
public sealed class RotatingRays : Component
{
    /// <summary>
    /// A fraction of the step, not degrees: at 0.3 with 8 rays (step 45), a ray lands within 13.5
    /// degrees of its slot.
    /// </summary>
    public float angleDeviation = 0.3f;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        var rays = node.Descendants().Where(n => n.GetComponent<RayBehaviour>() != null).OfType<RectView>().ToList();
        if (rays.Count == 0) return;
        int step = 360 / rays.Count;
        for (int i = 0; i < rays.Count; i++)
            rays[i].Rotation = i * step + EffectRandom.Range(-angleDeviation, angleDeviation) * step;
    }
}
