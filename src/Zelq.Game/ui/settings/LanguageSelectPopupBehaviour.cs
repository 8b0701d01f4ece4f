using Zelq.Engine.UI;
using Zelq.Game.Localization;
using Zelq.Game.Ui.Look;

namespace Zelq.Game.Ui.Settings;

/// <summary>
/// The language choice: one button per language (each switches the language itself); the popup closes
/// when the language has changed. Made once and reused.
/// </summary>
public sealed class LanguageSelectPopupBehaviour : BasePopup
{
    /// <summary>The language buttons, so the one in use can be marked.</summary>
    public readonly List<ButtonView> languageButtons = new();

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageChanged.Register(OnLanguageChanged);
        MarkCurrent();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged.Unregister(OnLanguageChanged);

    private void OnLanguageChanged()
    {
        MarkCurrent();
        if (IsOpen) DisableObject();
    }

    private void MarkCurrent()
    {
        var current = LocalizationManager.instance?.GetCurrentLanguage();
        foreach (var button in languageButtons)
        {
            bool chosen = button.GetComponent<Locale>()?.languageCode == current;
            button.Color = chosen ? Theme.GoldLight : Theme.ButtonSecondaryLight;
            button.GradientColor = chosen ? Theme.Gold : Theme.ButtonSecondary;
            var label = button.Find("Label") as TextView;
            if (label != null) label.Color = chosen ? Theme.TextOnGold : Theme.Text;
        }
    }

    protected override void CleanUp() { }
}
