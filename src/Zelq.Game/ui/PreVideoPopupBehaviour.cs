using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>Asks whether to watch a video first; yes and no wait until the popup has settled.</summary>
public sealed class PreVideoPopupBehaviour : BasePopup
{
    public TextView? description;
    public ButtonView? yesAction;
    public ButtonView? noAction;

    public override ButtonView? ConfirmButton => yesAction;
    public override ButtonView? CancelButton => noAction;

    protected override void OnEnable()
    {
        DelayEnableButton(yesAction);
        DelayEnableButton(noAction);
    }

    public void Show(CanvasView canvas, string text, Action? onYesAction, Action? onNoAction)
    {
        if (description != null) description.Text = text;
        AddActionThenClose(yesAction, onYesAction);
        AddActionThenClose(noAction, onNoAction);
        Initialize(canvas, onNoAction, false);
    }

    protected override void CleanUp()
    {
        RemoveListeners(yesAction);
        RemoveListeners(noAction);
    }
}
