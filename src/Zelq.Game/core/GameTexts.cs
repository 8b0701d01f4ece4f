using Zelq.Game.Localization;

namespace Zelq.Game.Core;

/// <summary>Texts of the start-up and device screens, in the player's language where the sheet has them.</summary>
public static class GameTexts
{
    /// <summary>The localized text of <paramref name="key"/>, or <paramref name="english"/> while the sheet lacks it.</summary>
    public static string Get(string key, string english)
    {
        var text = LocalizationManager.instance?.GetString(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }
}
