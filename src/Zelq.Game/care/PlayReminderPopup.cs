using Zelq.Engine.UI;
using Zelq.Game.Ui;

namespace Zelq.Game.Care;

/// <summary>
/// Tells the player how long they have played and offers to go on or take a break. During the break
/// the game is silent and the popup shows the time played today until the player comes back.
/// </summary>
public sealed class PlayReminderPopup : BasePopup
{
    public TextView? description;
    public ButtonView? keepPlayingButton;
    public ButtonView? takeBreakButton;
    public ButtonView? backButton;
    private CareManager? care;

    public override ButtonView? ConfirmButton => care?.OnBreak == true ? backButton : keepPlayingButton;
    public override ButtonView? CancelButton => ConfirmButton;

    public void Show(CanvasView canvas, CareManager manager)
    {
        care = manager;
        if (description != null)
            description.Text = UiText.Format("string_care_reminder_text", CareManager.FormatDuration(manager.ContinuousSeconds));
        ShowChoice(onBreak: false);
        AddActionThenClose(keepPlayingButton, manager.KeepPlaying);
        AddListener(takeBreakButton, TakeBreak);
        AddActionThenClose(backButton, manager.EndBreak);
        // Closing any other way goes on as "Keep playing" would, or ends the break.
        Initialize(canvas, () =>
        {
            if (manager.OnBreak) manager.EndBreak();
            else manager.KeepPlaying();
        }, false);
    }

    private void ShowChoice(bool onBreak)
    {
        keepPlayingButton?.SetActive(!onBreak);
        takeBreakButton?.SetActive(!onBreak);
        backButton?.SetActive(onBreak);
    }

    private void TakeBreak()
    {
        if (care == null || !IsOpen) return;
        care.TakeBreak();
        if (description != null)
            description.Text = UiText.Format("string_care_break_text", CareManager.FormatDuration(care.PlayedTodaySeconds));
        ShowChoice(onBreak: true);
    }

    protected override void CleanUp()
    {
        RemoveListeners(keepPlayingButton);
        RemoveListeners(takeBreakButton);
        RemoveListeners(backButton);
    }
}
