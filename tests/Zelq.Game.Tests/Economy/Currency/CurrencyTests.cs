/*
 * Pins down the fixed properties of each currency, the text made from a currency and an amount,
 * and the copying of such a value. These are plain calls that need no host.
 */
using Zelq.Game.Economy;

namespace Zelq.Game.Tests.Economy.Currency;

using Currency = Zelq.Game.Economy.Currency;

public class CurrencyTests
{
    /// <summary>
    /// Amounts are rounded to the currency's format without grouping: 2.4 coins give "2" and
    /// 12345.6 vouchers "12346".
    /// </summary>
    [Theory]
    [InlineData(Currency.Dollar, 1.5, "<sprite index=0>1.50")]
    [InlineData(Currency.Coin, 2.4, "<sprite index=1>2")]
    [InlineData(Currency.Coin, 250, "<sprite index=1>250")]
    [InlineData(Currency.Voucher, 12345.6, "<sprite index=0>12346")]
    public void Value_text_is_the_icon_tag_and_the_formatted_amount(Currency currency, double value, string expected)
    {
        Assert.Equal(expected, new CurrencyValue(currency, value).GetString());
    }

    /// <summary>
    /// Coins are formatted without decimals and still do not count as an integer currency.
    /// MaxCurrencies gives the same results as Voucher.
    /// </summary>
    [Theory]
    [InlineData(Currency.Dollar, false, 0, true, "f2", 5)]
    [InlineData(Currency.Coin, false, 1, true, "f0", 10000)]
    [InlineData(Currency.Voucher, true, 0, false, "f0", 0)]
    [InlineData(Currency.MaxCurrencies, true, 0, false, "f0", 0)]
    public void Currency_properties(Currency c, bool isInteger, int sprite, bool reward, string format, int bogus)
    {
        Assert.Equal((isInteger, sprite, reward, format, bogus),
            (c.IsInteger(), c.SpriteIndex(), c.CanBeRandomReward(), c.FormatString(), c.GetMaxBogusValue()));
    }

    [Fact]
    public void The_list_is_the_three_real_currencies_and_is_shared()
    {
        // MaxCurrencies is an enum member but must stay out of the list.
        Assert.Equal([Currency.Dollar, Currency.Coin, Currency.Voucher], CurrencyExtensions.GetList());
        Assert.Same(CurrencyExtensions.GetList(), CurrencyExtensions.GetList());
    }

    [Fact]
    public void Copying_a_value_makes_an_independent_record()
    {
        var a = new CurrencyValue(Currency.Dollar, 3);
        // The initialiser runs after the copy, so the 4 must reach only b.
        var b = new CurrencyValue(a) { value = 4 };
        Assert.Equal((Currency.Dollar, 3.0), (a.currency, a.value));
        // The default currency is Coin, not Dollar.
        Assert.Equal(Currency.Coin, new CurrencyValue().currency);
        Assert.Equal(4, b.value);
    }
}
