namespace Zelq.Game.Economy;

public enum Currency
{
    Dollar = 0,
    Coin = 1,
    Voucher = 2,
    /// <summary>The number of currencies, not a currency.</summary>
    MaxCurrencies = 3,
}
