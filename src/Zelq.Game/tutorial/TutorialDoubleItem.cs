using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Lottery;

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

        if (mask != null)
        {
            mask.SetActive(true);
            StartRoutine(ViewFade.Alpha(mask, 0f, 1f, FadeInSeconds));
        }
        if (blingContianer != null)
        {
            blingContianer.SetActive(true);
            StartRoutine(ViewFade.Alpha(blingContianer, 0f, 1f, FadeInSeconds));
        }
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
        cutout.SetActive(true);
        if (shade != null) FocusPlacement.PlaceOver(shade, cutout.CanvasRect);
        StartRoutine(ViewFade.Alpha(cutout, 0f, 1f, FadeInSeconds));
    }

    /// <summary>For the item's own button: the player has done what it asks.</summary>
    public void CompleteStep() => TutorialManager.instance?.CompleteStep(step);
}
