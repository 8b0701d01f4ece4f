namespace Zelq.Game.Ui.Settings;

/// <summary>The settings menu as a popup; its rows are a <see cref="SettingsSubmenu"/>.</summary>
public sealed class SettingsPopup : BasePopup
{
    public void ShowLanguageSelectPopup() => PopupFactory.instance?.ShowLanguageSelectPopup();

    protected override void CleanUp() { }
}
