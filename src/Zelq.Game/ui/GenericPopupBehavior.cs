using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A yes-or-no question whose yes button can say something else.</summary>
public sealed class GenericPopupBehavior : YesNoPopup
{
    public TextView? yesText;

    public void Show(CanvasView canvas, string text, Action? onYesAction, Action? onNoAction, string? overrideYesText)
    {
        if (overrideYesText != null && yesText != null) yesText.Text = overrideYesText;
        Show(canvas, text, onYesAction, onNoAction);
    }
}
