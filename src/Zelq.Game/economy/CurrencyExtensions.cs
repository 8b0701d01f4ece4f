namespace Zelq.Game.Economy;

/// <summary>Per-currency facts: display format, icon, and whether it may be handed out as a reward.</summary>
public static class CurrencyExtensions
{
    private static readonly IReadOnlyList<Currency> all = [Currency.Dollar, Currency.Coin, Currency.Voucher];

    /// <summary>Whether amounts of the currency are whole numbers (anything past the real currencies counts as such).</summary>
    public static bool IsInteger(this Currency currency) => currency switch
    {
        Currency.Dollar => false,
        Currency.Coin => false,
        _ => true,
    };

    /// <summary>The currency's icon in the text sprite sheet.</summary>
    public static int SpriteIndex(this Currency currency) => currency == Currency.Coin ? 1 : 0;

    public static bool CanBeRandomReward(this Currency currency) =>
        currency is Currency.Dollar or Currency.Coin;

    public static string FormatString(this Currency currency) => currency == Currency.Dollar ? "f2" : "f0";

    public static int GetMaxBogusValue(this Currency currency) => currency switch
    {
        Currency.Dollar => 5,
        Currency.Coin => 10000,
        _ => 0,
    };

    /// <summary>The real currencies, one shared list.</summary>
    public static IReadOnlyList<Currency> GetList() => all;
}
