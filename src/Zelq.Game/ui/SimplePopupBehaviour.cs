using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A message with one ok button.</summary>
public sealed class SimplePopupBehaviour : BasePopup
{
    public TextView? description;
    public ButtonView? okAction;

    public override ButtonView? ConfirmButton => okAction;
    public override ButtonView? CancelButton => okAction;

    /// <summary>Shows <paramref name="text"/>; ok runs <paramref name="onOkAction"/> and closes, and so do the close button and the backdrop.</summary>
    public void Show(CanvasView canvas, string text, Action? onOkAction)
    {
        if (description != null) description.Text = text;
        AddActionThenClose(okAction, onOkAction);
        Initialize(canvas, onOkAction, false);
    }

    protected override void CleanUp() => RemoveListeners(okAction);
}
