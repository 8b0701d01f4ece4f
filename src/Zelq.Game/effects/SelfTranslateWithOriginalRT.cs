/*
 * Places the view at the origin marker, waits, and moves it to the destination along a curve,
 * repeating while looping is set; without both markers it does nothing.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Effects;

/// <summary>Moves its view from one marker view to another, once or over and over.</summary>
public sealed class SelfTranslateWithOriginalRT : Component
{
    public float duration = 0.5f;
    public float delay;
    public float delayBetween;
    public bool looping = true;
    public RectView? originRT;
    public RectView? destinationRT;
    public CurveTemplates curveTemplate = CurveTemplates.BasicScale;

    protected override void OnEnable()
    {
        if (originRT == null || destinationRT == null) return;
        StartRoutine(Cycles(originRT, destinationRT));
    }

    private IEnumerator Cycles(RectView origin, RectView destination)
    {
        // Only the first pass waits for delay; later ones wait for delayBetween.
        float wait = delay;
        do
        {
            // Set before the wait, so the view rests at the origin meanwhile.
            view.AnchoredPosition = origin.AnchoredPosition;
            if (wait > 0f) yield return new WaitForSeconds(wait);
            // Marker positions are read on every pass, so a moved marker counts from the next one.
            yield return RoutineUtils.MoveRectTransform(view, duration, destination.AnchoredPosition,
                AnimationCurveHolder.GetCurve(curveTemplate));
            wait = delayBetween;
        } while (looping);
    }
}
