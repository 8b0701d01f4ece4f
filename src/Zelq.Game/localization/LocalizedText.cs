using Zelq.Engine;
using Zelq.Engine.UI;

namespace Zelq.Game.Localization;

/// <summary>Shows the text of a key on its text view and follows language changes.</summary>
public sealed class LocalizedText : Component
{
    public string textId = "[Localized Text]";
    public bool isUppercase;

    protected override void OnEnable()
    {
        LocalizationManager.OnLocalizationLoaded.Register(UpdateString);
        LocalizationManager.OnLanguageChanged.Register(UpdateString);
        UpdateString();
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLocalizationLoaded.Unregister(UpdateString);
        LocalizationManager.OnLanguageChanged.Unregister(UpdateString);
    }

    /// <summary>Shows the key's text once the texts are loaded; before that nothing changes.</summary>
    public void UpdateString()
    {
        var manager = LocalizationManager.instance;
        if (manager is not { localizationManagerLoaded: true }) return;
        var view = GetComponent<TextView>();
        if (view == null) return;
        var text = manager.GetString(textId);
        view.Text = isUppercase ? text.ToUpper(manager.currentCulture) : text;
    }

    /// <summary>Switches to another key and shows it.</summary>
    public void SetTextId(string id)
    {
        textId = id;
        UpdateString();
    }
}
