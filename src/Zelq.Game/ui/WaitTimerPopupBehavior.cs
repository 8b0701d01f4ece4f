/*
 * Shows how long the player still has to wait and refreshes that text once a second until the
 * target time is reached. Show stores the target and fills in the text before it calls Initialize;
 * the countdown itself starts in OnAfterShowCompleted, and only if the popup is still open by
 * then.
 */
using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Timing;

namespace Zelq.Game.Ui;

/// <summary>Counts down to the moment the next video can be watched, and closes itself then.</summary>
public sealed class WaitTimerPopupBehavior : BasePopup
{
    public const string WaitText = "Please wait <color=yellow>{0}</color> to get another pack.";

    public TextView? description;
    public DateTime waitUntilDt;

    public void Show(CanvasView canvas, DateTime waitUntil)
    {
        waitUntilDt = waitUntil;
        UpdateText();
        Initialize(canvas, null, false);
    }

    protected override void OnAfterShowCompleted()
    {
        if (IsOpen) StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (IsOpen)
        {
            if (TimerUtility.CurrentTime >= waitUntilDt)
            {
                DisableObject();
                yield break;
            }
            UpdateText();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private void UpdateText()
    {
        if (description == null) return;
        // Clamped at zero because the target may already have passed when Show is called, before
        // Countdown has made its own check.
        double remaining = Math.Max(0, (waitUntilDt - TimerUtility.CurrentTime).TotalSeconds);
        description.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, GameTexts.Get("string_wait_another_pack", WaitText),
            TimerUtility.FormatSeconds(remaining, false));
    }

    protected override void CleanUp() { }
}
