using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;

namespace Zelq.Game.Tutorial;

/// <summary>
/// A tutorial item with two cut-outs: <see cref="TutorialItem.mask"/> holds the shade, <see cref="mask1"/>
/// and <see cref="mask2"/> go over the two focus points of the step, and each shade view is moved under its cut-out.
/// </summary>
public class TutorialDoubleItem : TutorialItem
{
    public RectView? mask1;
    public RectView? mask2;
    public RectView? shade1;
    public RectView? shade2;

    public override IEnumerator WaitForFocusAndShow()
    {
        List<TutorialFocusPoint> points;
        // Both cut-outs need a target: until two points of the step are shown, keep looking.
        while ((points = TutorialFocusPoint.FindAll(step)).Count < 2)
            yield return new WaitForSeconds(LookAgainSeconds);

        noTouch?.SetActive(true);
        if (delay > 0) yield return new WaitForSeconds(delay);

        FadeIn(mask);
        FadeIn(blingContianer);
        Cut(mask1, shade1, points[0].target);
        Cut(mask2, shade2, points[1].target);
        GrowExplanation();

        noTouch?.SetActive(false);
        yield return WaitForAction();
    }

    private void Cut(RectView? cutout, RectView? shade, RectView target)
    {
        if (cutout == null) return;
        FocusPlacement.PlaceOver(cutout, target);
        if (shade != null) FocusPlacement.PlaceOver(shade, cutout.CanvasRect);
        FadeIn(cutout);
    }

    /// <summary>For the item's own button: the player has done what it asks.</summary>
    public void CompleteStep() => TutorialManager.instance?.CompleteStep(step);
}
