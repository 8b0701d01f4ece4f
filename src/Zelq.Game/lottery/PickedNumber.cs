using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Lottery;

/// <summary>One of the six slots of the picking popup; it is empty exactly when its text is.</summary>
public sealed class PickedNumber : Component
{
    public PlayTrigger? anim;
    public TextView? numberTxt;

    public bool IsEmpty => string.IsNullOrEmpty(numberTxt?.Text);

    public void Show(string text)
    {
        if (numberTxt != null) numberTxt.Text = text;
        anim?.Play();
    }

    public void Empty()
    {
        if (numberTxt != null) numberTxt.Text = "";
    }
}
