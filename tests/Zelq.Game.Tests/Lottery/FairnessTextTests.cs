/*
 * Pins how a fairness p-value is put into words: Reading picks the text key and the number to
 * show, and For turns that into the finished sentence.
 */
using Zelq.Game.Lottery;

namespace Zelq.Game.Tests.Lottery;

public class FairnessTextTests
{
    /// <summary>
    /// Both limits belong to the milder reading: 0.05 is ok and 0.01 only unusual. Digits are cut,
    /// not rounded, so 0.0499 shows as 0.04; below 0.01 a third decimal is kept.
    /// </summary>
    [Theory]
    [InlineData(0.41, "string_stats_fair_ok", "= 0.41")]
    [InlineData(0.05, "string_stats_fair_ok", "= 0.05")]
    [InlineData(0.0499, "string_stats_fair_unusual", "= 0.04")]
    [InlineData(0.999, "string_stats_fair_ok", "= 0.99")]
    [InlineData(0.01, "string_stats_fair_unusual", "= 0.01")]
    [InlineData(0.0042, "string_stats_fair_very_unusual", "= 0.004")]
    [InlineData(0.0000001, "string_stats_fair_very_unusual", "< 0.001")]
    [InlineData(null, "string_stats_fair_too_few", "")]
    public void The_p_value_reads_in_plain_words(double? p, string key, string shown) =>
        Assert.Equal((key, shown), FairnessText.Reading(p));

    [Fact]
    public void The_words_are_the_games_own_text()
    {
        using var f = new LotteryFixture();
        Assert.Equal("These results are what a fair draw looks like (p = 0.41)", FairnessText.For(0.41, 200));
        Assert.Equal("Too few draws yet for a fairness check (12 so far).", FairnessText.For(null, 12));
    }
}
