using System.Globalization;
using Zelq.Engine;
using Zelq.Game.Localization;

namespace Zelq.Game.Ui;

/// <summary>Localized texts and dates for the screens, in the language the player chose.</summary>
public static class UiText
{
    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => LocalizationManager.instance?.GetString(key) ?? "";

    /// <summary>
    /// The text of <paramref name="key"/> with its {0}, {1}… filled in. A text whose placeholders are
    /// broken shows as it stands, followed by the values, rather than failing the screen.
    /// </summary>
    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(Culture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"The text of '{key}' has broken placeholders.");
            return text + " " + string.Join(" ", args);
        }
    }

    /// <summary>The culture of the chosen language, for dates and weekday names.</summary>
    public static CultureInfo Culture => LocalizationManager.instance?.GetCurrentCulture() ?? CultureInfo.GetCultureInfo("en-US");

    public static DateTime ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeZoneInfo.Local);

    public static string ShortDate(DateTime time) => Plain(time.ToString(Culture.DateTimeFormat.ShortDatePattern, Culture));
    public static string ShortTime(DateTime time) => Plain(time.ToString(Culture.DateTimeFormat.ShortTimePattern, Culture));
    public static string LongTime(DateTime time) => Plain(time.ToString(Culture.DateTimeFormat.LongTimePattern, Culture));

    /// <summary>Culture data puts narrow no-break spaces before "AM"/"PM"; the game's font draws plain spaces.</summary>
    private static string Plain(string text) => text.Replace('\u202F', ' ').Replace('\u00A0', ' ');
}
