using System.Globalization;
using Zelq.Game.Ui;

namespace Zelq.Game.Lottery;

/// <summary>The fairness reading of the statistics in plain words, with its p-value.</summary>
public static class FairnessText
{
    /// <summary>The text key and the p-value as shown ("0.41", "0.003", "< 0.001").</summary>
    public static (string Key, string P) Reading(double? pValue)
    {
        if (pValue is not { } p || double.IsNaN(p)) return ("string_stats_fair_too_few", "");
        // Cut, not rounded, so that a value just under a threshold never reads as the threshold itself.
        string shown = p < 0.001 ? "< 0.001"
            : p < 0.01 ? "= " + (Math.Floor(p * 1000) / 1000).ToString("0.000", CultureInfo.InvariantCulture)
            : "= " + (Math.Floor(p * 100) / 100).ToString("0.00", CultureInfo.InvariantCulture);
        string key = p >= 0.05 ? "string_stats_fair_ok" : p >= 0.01 ? "string_stats_fair_unusual" : "string_stats_fair_very_unusual";
        return (key, shown);
    }

    public static string For(double? pValue, int draws)
    {
        var (key, p) = Reading(pValue);
        return p.Length == 0 ? UiText.Format(key, draws) : UiText.Format(key, p);
    }
}
