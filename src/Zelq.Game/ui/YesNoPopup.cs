using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A question with yes and no; both buttons wait until the popup has settled.</summary>
public abstract class YesNoPopup : BasePopup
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

    /// <summary>Yes runs <paramref name="onYesAction"/>, no (and the close button, and the backdrop) <paramref name="onNoAction"/>; both then close.</summary>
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
