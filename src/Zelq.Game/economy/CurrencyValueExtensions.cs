using System.Globalization;

namespace Zelq.Game.Economy;

public static class CurrencyValueExtensions
{
    /// <summary>The amount behind its currency icon, e.g. "&lt;sprite index=1&gt;250" for 250 coins.</summary>
    public static string GetString(this CurrencyValue value) =>
        "<sprite index=" + value.currency.SpriteIndex().ToString(CultureInfo.InvariantCulture) + ">" +
        value.value.ToString(value.currency.FormatString(), CultureInfo.InvariantCulture);
}
