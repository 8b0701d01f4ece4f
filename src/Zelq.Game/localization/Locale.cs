/*
 * Forwards clicks on its button node to the LocalizationManager and writes the language name on a
 * child text view at start.
 */
using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Localization;

/// <summary>A language button: shows the language's name and selects it when clicked.</summary>
public sealed class Locale : Component
{
    public string languageName = "English";
    public string languageCode = LocalizationManager.English;

    protected override void OnEnable()
    {
        if (node is ButtonView button) button.Clicked += SelectLanguage;
    }

    /// <summary>
    /// Mirrors OnEnable; without it, enabling again would subscribe twice and change the language
    /// twice per click.
    /// </summary>
    protected override void OnDisable()
    {
        if (node is ButtonView button) button.Clicked -= SelectLanguage;
    }

    protected override void Start()
    {
        var label = GetComponentInChildren<TextView>();
        if (label != null) label.Text = languageName;
    }

    public void SelectLanguage() => LocalizationManager.instance?.ChangeLocale(languageCode);
}
