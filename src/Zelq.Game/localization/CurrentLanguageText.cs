using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Localization;

/// <summary>Shows the name of the current language on its text view.</summary>
public sealed class CurrentLanguageText : Component
{
    protected override void OnEnable() => LocalizationManager.OnLanguageChanged.Register(Show);

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged.Unregister(Show);

    protected override void Start() => Show();

    /// <summary>The language's own name for itself; English for anything unknown.</summary>
    public static string LanguageName(string? code) => code switch
    {
        "FR" => "Français",
        "ES" => "Español",
        "DE" => "Deutsch",
        "IT" => "Italiano",
        "PT" => "Português",
        _ => "English",
    };

    private void Show()
    {
        var view = GetComponent<TextView>();
        if (view != null) view.Text = LanguageName(LocalizationManager.instance?.currentLanguage);
    }
}
