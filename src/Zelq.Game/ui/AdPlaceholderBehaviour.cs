using Zelq.Engine.UI;

namespace Zelq.Game.Ui;

/// <summary>Stands where an advert would play: a finish button and a close-early button.</summary>
public sealed class AdPlaceholderBehaviour : YesNoPopup
{
    public const string PlaceholderText = "This is an ad placeholder.";

    public ButtonView? finishButton
    {
        get => yesAction;
        set => yesAction = value;
    }

    public ButtonView? closeEarlyButton
    {
        get => noAction;
        set => noAction = value;
    }

    public void Show(CanvasView canvas, Action? onFinish, Action? onCloseEarly) =>
        Show(canvas, Zelq.Game.Core.GameTexts.Get("string_ad_placeholder", PlaceholderText), onFinish, onCloseEarly);
}
