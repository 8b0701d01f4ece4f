using System.Globalization;
using Zelq.Engine;
using Zelq.Game.Localization;

namespace Zelq.Game.Lottery;

/// <summary>Localized texts for the lottery screens.</summary>
public static class LotteryText
{
    public static string Get(string key) => LocalizationManager.instance?.GetString(key) ?? "";

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}… filled in; broken placeholders show the text and the values.</summary>
    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"The text of '{key}' has broken placeholders.");
            return text + " " + string.Join(" ", args);
        }
    }

    /// <summary>The culture of the chosen language, for weekday names and short dates.</summary>
    public static CultureInfo Culture => LocalizationManager.instance?.GetCurrentCulture() ?? CultureInfo.GetCultureInfo("en-US");

    public static string ShortDate(DateTime time) => time.ToString(Culture.DateTimeFormat.ShortDatePattern, Culture);

    public static string ShortTime(DateTime time) => time.ToString(Culture.DateTimeFormat.ShortTimePattern, Culture);

    /// <summary>The localized name of a weekday, 0 = Sunday.</summary>
    public static string Day(int dayOfWeek) =>
        LocalizationManager.instance?.GetLocalizedDay(dayOfWeek) ?? Culture.DateTimeFormat.GetDayName((DayOfWeek)(((dayOfWeek % 7) + 7) % 7));
}
