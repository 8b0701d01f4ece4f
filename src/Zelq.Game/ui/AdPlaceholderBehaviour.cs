using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>Stands where an advert would play: a finish button and a close-early button.</summary>
public sealed class AdPlaceholderBehaviour : BasePopup
{
    public const string PlaceholderText = "This is an ad placeholder.";

    public TextView? description;
    public ButtonView? finishButton;
    public ButtonView? closeEarlyButton;

    public override ButtonView? ConfirmButton => finishButton;
    public override ButtonView? CancelButton => closeEarlyButton;

    protected override void OnEnable()
    {
        DelayEnableButton(finishButton);
        DelayEnableButton(closeEarlyButton);
    }

    public void Show(CanvasView canvas, Action? onFinish, Action? onCloseEarly)
    {
        if (description != null) description.Text = PlaceholderText;
        AddActionThenClose(finishButton, onFinish);
        AddActionThenClose(closeEarlyButton, onCloseEarly);
        Initialize(canvas, onCloseEarly, false);
    }

    protected override void CleanUp()
    {
        RemoveListeners(finishButton);
        RemoveListeners(closeEarlyButton);
    }
}
