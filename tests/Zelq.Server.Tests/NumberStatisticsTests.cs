/*
 * Pins down the lottery statistics with known numbers: the chi-square reading of how evenly the
 * numbers come out, and the counts, hot and cold lists and gaps since each number was seen. The
 * readings are made from counts alone, the statistics from small draws written newest first. In
 * both, index 0 of a count array stands for number 1 and index 48 for number 49.
 */
using Zelq.Server.Statistics;

namespace Zelq.Server.Tests;

public sealed class NumberStatisticsTests
{
    private static int[] Parse(string counts) => counts.Split(' ').Select(int.Parse).ToArray();

    // Expected values worked out apart from the code: the statistic by hand, scaled by 48/43 for draws of six
    // distinct numbers, and the p-value from the closed form of chi-square with 48 degrees of freedom,
    // exp(-x/2) * sum_{i<24} (x/2)^i / i!.
    [Theory]
    [InlineData("every number exactly 12 times", 98,
        "12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12 12",
        0.0, 1.0)]
    [InlineData("100 draws of a fair generator", 100,
        "9 14 7 18 16 17 14 13 15 17 10 11 14 12 14 10 15 12 8 9 10 13 14 11 5 15 11 12 13 11 14 12 18 14 13 16 11 10 9 12 10 10 12 9 11 9 10 15 15",
        36.1972093023256, 0.89451185496778)]
    [InlineData("just on the edge of unusual", 100,
        "9 14 3 23 16 17 14 13 15 17 10 11 14 12 14 10 15 12 6 9 10 13 14 11 1 15 11 12 13 11 14 12 23 14 13 16 11 10 9 12 10 10 12 9 11 9 10 15 15",
        65.1869767442, 0.0498608266892)]
    [InlineData("seven numbers come out far too often", 200,
        "40 40 40 40 40 40 40 59 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21 21",
        153.802790697674, 5.21454115614125e-13)]
    [InlineData("the same six numbers every time", 100,
        "100 100 100 100 100 100 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0",
        4800.0, 0.0)]
    public void Chi_square_and_p_value_match_independently_computed_values(string what, int draws, string counts, double chiSquare, double p)
    {
        // The counts of a row add up to draws times 6. For the same six numbers in 100 draws, 600
        // counts give 12.245 expected each, a raw statistic of 4300, and 4300 * 48/43 = 4800.
        var reading = FairnessReading.Of(Parse(counts), draws, 6);
        Assert.Equal(48, reading.DegreesOfFreedom);
        // The tolerance is relative above 1 and absolute below it, so the expected 0.0 can still
        // be compared.
        Assert.True(Math.Abs(reading.ChiSquare!.Value - chiSquare) < 1e-9 * Math.Max(1, chiSquare), what + ": " + reading.ChiSquare);
        Assert.True(Math.Abs(reading.PValue!.Value - p) < 1e-9 + 1e-7 * p, what + ": " + reading.PValue);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void Too_few_draws_give_no_reading(int draws)
    {
        var counts = new int[49];
        // Dealing the numbers round in turn keeps the counts within one of each other, so the
        // missing reading comes from too few draws, not from uneven counts. With 40 draws, 240
        // counts make about 4.9 per number.
        for (var i = 0; i < draws * 6; i++) counts[i % 49]++;
        var reading = FairnessReading.Of(counts, draws, 6);
        Assert.Null(reading.ChiSquare);
        Assert.Null(reading.PValue);
    }

    [Fact]
    public void Counts_windows_hot_and_cold_numbers_and_draws_since_each_number_came_out()
    {
        // Newest first.
        int[][] draws =
        [
            [1, 2, 3, 4, 5, 6],
            [1, 2, 3, 7, 8, 9],
            [1, 10, 11, 12, 13, 14],
            [49, 48, 47, 46, 45, 44],
        ];
        var all = NumberStatistics.Of(draws, null);
        Assert.Equal(4, all.Draws);
        Assert.Equal(3, all.Counts[0]);
        Assert.Equal(2, all.Counts[1]);
        Assert.Equal(1, all.Counts[48]);
        Assert.Equal(0, all.Counts[20]);
        Assert.Equal(24, all.Counts.Sum());
        // Number 1 came three times, 2 and 3 twice, and 4 to 14 once, so the tie is settled for
        // the lower numbers. The coldest list does the same among 15 to 43, which never came.
        Assert.Equal([1, 2, 3, 4, 5, 6], all.Hottest);
        Assert.Equal([15, 16, 17, 18, 19, 20], all.Coldest);

        Assert.Equal(0, all.DrawsSinceSeen[0]);
        Assert.Equal(1, all.DrawsSinceSeen[6]);
        Assert.Equal(2, all.DrawsSinceSeen[9]);
        Assert.Equal(3, all.DrawsSinceSeen[48]);
        // A number that never came out has null, since 0 already means it was in the newest draw.
        Assert.Null(all.DrawsSinceSeen[20]);

        // A window counts only the newest draws, but draws since seen always look at every draw.
        var newest2 = NumberStatistics.Of(draws, 2);
        Assert.Equal(2, newest2.Draws);
        Assert.Equal(2, newest2.Counts[0]);
        Assert.Equal(0, newest2.Counts[48]);
        Assert.Equal(3, newest2.DrawsSinceSeen[48]);
        // A window longer than the history is cut to the four draws there are.
        Assert.Equal(4, NumberStatistics.Of(draws, 200).Draws);
    }
}
