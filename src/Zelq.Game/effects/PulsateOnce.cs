using System.Collections;
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Flashes an image in and out once when first shown, and again on each <see cref="Pulsate"/>.</summary>
public sealed class PulsateOnce : Component
{
    public RectView? mainImage;
    public float alpha = 0.5f;
    public float time1 = 0.2f;
    public float time2 = 0.5f;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        Pulsate();
    }

    public void Pulsate()
    {
        if (mainImage == null || !isActiveAndEnabled) return;
        StartRoutine(Pulse(mainImage));
    }

    private IEnumerator Pulse(RectView image)
    {
        yield return RoutineUtils.FadeGraphic(image, time1, 0f, alpha);
        yield return RoutineUtils.FadeGraphic(image, time2, alpha, 0f);
    }
}
