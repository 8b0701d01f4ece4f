using Zelq.Engine.UI;

namespace Zelq.Game.Ui.Settings;

/// <summary>A popup of further options under a title.</summary>
public sealed class OptionsSubmenu : BasePopup
{
    public TextView? title;

    protected override void CleanUp() { }
}
