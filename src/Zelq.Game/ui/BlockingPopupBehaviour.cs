using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>A "please wait" message without buttons; only its factory closes it.</summary>
public sealed class BlockingPopupBehaviour : BasePopup
{
    public TextView? description;

    public void Show(CanvasView canvas, string text)
    {
        if (description != null) description.Text = text;
        overlayDismissesPopUp = false;
        Initialize(canvas, null, false);
    }

    protected override void CleanUp() { }
}
