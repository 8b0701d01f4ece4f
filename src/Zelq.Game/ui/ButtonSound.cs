using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Sound;

namespace Zelq.Game.Ui;

/// <summary>Plays a click sound whenever the button on its view (or the first one below it) is clicked.</summary>
public sealed class ButtonSound : Component
{
    public SoundType soundType = SoundType.PositiveClick;
    public ButtonView? myButton;

    protected override void OnEnable()
    {
        myButton ??= node as ButtonView ?? node.Descendants().OfType<ButtonView>().FirstOrDefault();
        if (myButton != null) myButton.Clicked += Play;
    }

    protected override void OnDisable()
    {
        if (myButton != null) myButton.Clicked -= Play;
    }

    private void Play() => UiSound.Play(soundType, 1f, 1f);
}
