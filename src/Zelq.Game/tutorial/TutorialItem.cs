using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Effects;
using Zelq.Game.Lottery;

namespace Zelq.Game.Tutorial;

/// <summary>
/// One item of a guided tutorial: it waits until its focus point is on screen, darkens everything but
/// a cut-out over it, explains, waits for the player to do what it asks, and hands over.
/// </summary>
public class TutorialItem : Component
{
    public const float FadeInSeconds = 0.3f;
    public const float ExplanationInSeconds = 0.5f;
    public const float CloseSeconds = 0.2f;
    public const float SettleSeconds = 0.5f;
    public const float LookAgainSeconds = 0.1f;

    /// <summary>Highlight effects around the cut-out.</summary>
    public RectView? blingContianer;
    public int step;
    /// <summary>Seconds between finding the focus point and showing the item.</summary>
    public float delay;
    /// <summary>The cut-out, placed over the focus point; the shade that darkens the rest lies on it.</summary>
    public RectView? mask;
    public RectView? explanation;
    /// <summary>A full-screen view that swallows taps while the item appears and leaves.</summary>
    public RectView? noTouch;
    public ActionCompleted? isActionCompleted;
    public Action? onCompletedDlg;

    // Counts the showings, so that the end of an earlier one does not hide a later one.
    private int showing;

    /// <summary>Starts the item: it shows itself once its focus point is found and ends once <paramref name="isCompleted"/> holds.</summary>
    public void ShowTutorial(ActionCompleted isCompleted, Action onCompleted)
    {
        showing++;
        blingContianer?.SetActive(false);
        mask?.SetActive(false);
        // The explanation grows from nothing once the target is found; until then it is not seen.
        if (explanation != null) explanation.Scale = System.Numerics.Vector2.Zero;
        isActionCompleted = isCompleted;
        onCompletedDlg = onCompleted;
        StartRoutine(WaitForFocusAndShow());
    }

    public virtual IEnumerator WaitForFocusAndShow()
    {
        TutorialFocusPoint? point;
        while ((point = TutorialFocusPoint.Find(step)) == null)
            yield return new WaitForSeconds(LookAgainSeconds);

        noTouch?.SetActive(true);
        if (delay > 0) yield return new WaitForSeconds(delay);

        FadeIn(blingContianer);
        if (mask != null) FocusPlacement.PlaceOver(mask, point.target);
        FadeIn(mask);
        GrowExplanation();

        yield return new WaitForSeconds(SettleSeconds);
        noTouch?.SetActive(false);
        yield return WaitForAction();
    }

    /// <summary>Shows a view and fades it in.</summary>
    protected void FadeIn(RectView? view)
    {
        if (view == null) return;
        view.SetActive(true);
        StartRoutine(ViewFade.Alpha(view, 0f, 1f, FadeInSeconds));
    }

    protected void GrowExplanation()
    {
        if (explanation == null) return;
        explanation.SetActive(true);
        StartRoutine(RoutineUtils.ScaleTransform(explanation, AnimationCurveHolder.GetCurve(CurveTemplates.PopupAnimation),
            ExplanationInSeconds, 0f, 1f));
    }

    /// <summary>Waits until the action is done, then lets the cut-out and the explanation go and hands over.</summary>
    protected IEnumerator WaitForAction()
    {
        yield return new WaitUntil(() => isActionCompleted?.Invoke() ?? true);
        if (mask != null) StartRoutine(ViewFade.Alpha(mask, mask.Alpha, 0f, CloseSeconds));
        if (explanation != null)
            StartRoutine(RoutineUtils.ScaleTransform(explanation, AnimationCurveHolder.GetCurve(CurveTemplates.PopupRelease),
                CloseSeconds, 1f, 0f));
        yield return new WaitForSeconds(SettleSeconds);
        mask?.SetActive(false);
        onCompletedDlg?.Invoke();
    }

    /// <summary>Blocks taps, and hides the item half a second later unless it has been shown again meanwhile.</summary>
    public void Deactivate()
    {
        if (!isActiveAndEnabled)
        {
            node.SetActive(false);
            return;
        }
        StartRoutine(HideSoon(showing));
    }

    private IEnumerator HideSoon(int shown)
    {
        noTouch?.SetActive(true);
        yield return new WaitForSeconds(SettleSeconds);
        if (shown != showing) yield break;
        noTouch?.SetActive(false);
        node.SetActive(false);
    }
}
