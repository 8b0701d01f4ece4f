/*
 * Pairs a currency with a mutable amount, starting as zero coins; the copy constructor gives an
 * independent instance that can be changed without affecting its source.
 */
namespace Zelq.Game.Economy;

/// <summary>An amount of one currency.</summary>
[Serializable]
public sealed class CurrencyValue
{
    public Currency currency = Currency.Coin;
    public double value;

    public CurrencyValue() { }

    public CurrencyValue(CurrencyValue other)
    {
        currency = other.currency;
        value = other.value;
    }

    public CurrencyValue(Currency currency, double value)
    {
        this.currency = currency;
        this.value = value;
    }
}
