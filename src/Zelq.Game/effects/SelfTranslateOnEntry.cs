using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Slides its view in from where another view stands, back to its own place, each time it is shown.</summary>
public sealed class SelfTranslateOnEntry : Component
{
    public float duration = 0.5f;
    public float delay;
    public RectView? originRT;

    protected override void OnEnable()
    {
        if (originRT == null) return;
        var target = view.AnchoredPosition;
        view.AnchoredPosition = originRT.AnchoredPosition;
        StartRoutine(Slide(target));
    }

    private IEnumerator Slide(System.Numerics.Vector2 target)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return RoutineUtils.MoveRectTransform(view, duration, target, AnimationCurveHolder.GetCurve(CurveTemplates.SlightBounce));
    }
}
