/*
 * Checks how the payout manager takes over the server's options and picks one for an amount. Each
 * test builds a PayoutGame, which provides GamePayoutManager.instance; the online variant loads
 * options from a scripted backend, while the offline one starts without any, so UpdateOptions can
 * set an exact list. Lookups are tried before and after that call, because an empty list has its
 * own results.
 */
using Zelq.Game.Online.Wire;
using Zelq.Game.Payouts;

namespace Zelq.Game.Tests.Payouts;

public sealed class GamePayoutManagerTests
{
    private static PayoutOption Option(int id, int units, float amount = 1, string? currency = "usd") => new()
    {
        id = new PayoutId { type = "paypalDynamic", id = id },
        units = units,
        payout = new PayoutValue { amount = amount, currency = currency },
    };

    /// <summary>A game whose online start never finishes, so no options arrive on their own.</summary>
    private static PayoutGame Offline() =>
        new(backend => backend.Json("/user/v1/time", "{}", System.Net.HttpStatusCode.InternalServerError), startOnline: false);

    [Fact]
    public void The_options_of_the_first_provider_are_loaded_once_online_and_kept_when_an_answer_has_none()
    {
        // Two providers are offered, but only the first one's option may end up in the list, hence
        // the Single checks below.
        using var game = new PayoutGame(backend => backend.Json("/payout/v1/options",
            "[{\"name\":\"PayPal\",\"options\":[{\"id\":{\"type\":\"paypalDynamic\",\"id\":7},\"units\":10000}]},{\"name\":\"Other\",\"options\":[{\"units\":5}]}]"));
        var manager = GamePayoutManager.instance!;
        Assert.True(manager.HaveOptions());
        Assert.Equal(10000, Assert.Single(manager.options).units);
        Assert.Equal(10000, manager.GetOptionForId(7)!.units);
        Assert.Null(manager.GetOptionForId(8));

        game.Backend.Json("/payout/v1/options", "[{\"name\":\"PayPal\",\"options\":[]}]");
        // The new answer names the provider with an empty option list. The old option must survive
        // it, so the game does not lose its payouts.
        manager.RefreshOptions();
        game.T.Step(0.5);
        Assert.Equal(10000, Assert.Single(manager.options).units);
    }

    /// <summary>
    /// The sign is ignored and the larger number is divided by the smaller. For 1000 the ratios to
    /// 500, 900 and 2000 are 2, 1.11 and 2, so 900 wins; for 1500 they are 3, 1.67 and 1.33, so
    /// 2000 wins; -450 counts as 450 and is nearest to 500. For 3000000 even 2000 is 1500 times
    /// off, so the first option is taken. Zero fits nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, 900)]
    [InlineData(1500, 2000)]
    [InlineData(-450, 500)]
    [InlineData(3, 500)]        // 500 / 3 is under 1000 times
    [InlineData(3000000, 500)]  // every option is 1000 times off or more: the first
    [InlineData(0, null)]
    public void The_option_nearest_by_ratio_fits_an_amount(int units, int? expected)
    {
        using var game = Offline();
        var manager = GamePayoutManager.instance!;
        // Without options there is no fit, even for an amount that would match later.
        Assert.Null(manager.RetrieveOptionForUnits(1000));
        manager.UpdateOptions([Option(1, 500), Option(2, 900), Option(3, 2000)]);
        Assert.Equal(expected, manager.RetrieveOptionForUnits(units)?.units);
    }

    /// <summary>
    /// Dollar and pound signs go in front, the euro sign behind. A currency without a known sign is
    /// written behind the amount as it is, and null leaves just the trailing space.
    /// </summary>
    [Theory]
    [InlineData("EUR", "5.00 €")]
    [InlineData("USD", "$ 5.00")]
    [InlineData("dollar", "$ 5.00")]
    [InlineData("gbp", "£ 5.00")]
    [InlineData("CHF", "5.00 CHF")]
    [InlineData(null, "5.00 ")]
    public void An_options_payout_reads_with_its_currency_sign(string? currency, string expected)
    {
        using var game = Offline();
        var manager = GamePayoutManager.instance!;
        var option = Option(1, 500, 5, currency);
        // The option is passed in complete, yet its name stays null until the manager has options.
        Assert.Null(manager.GetPayoutNameForOption(option));
        manager.UpdateOptions([option]);
        Assert.Equal(expected, manager.GetPayoutNameForOption(option));
        // With one option in the list, 400 units resolve to the one of 500 units and take over its
        // payout.
        Assert.Equal(expected, manager.GetPayoutNameForUnits(400));
        Assert.Equal((5f, currency), (manager.GetPayoutValueForUnits(400), manager.GetPayoutCurrencyForUnits(400)));
        Assert.Null(manager.GetPayoutNameForUnits(0));
    }

    [Fact]
    public void A_random_payout_is_one_of_the_options_within_the_limits_or_else_the_first()
    {
        using var game = Offline();
        var manager = GamePayoutManager.instance!;
        // With no options both methods give 0 and do not throw.
        Assert.Equal(0, manager.GetRandomPayoutBetweenLimits(0, 100));
        Assert.Equal(0, manager.GetNewPayoutInUnits());
        manager.UpdateOptions([Option(1, 50), Option(2, 100), Option(3, 200), Option(4, 300)]);
        // A fixed seed makes the picks below the same in each run.
        manager.random = new Random(7);

        // Only 100 and 200 lie within 100 to 250, and the lower limit counts as inside. Many draws
        // collected in a set show that both turn up and nothing else does.
        var picks = Enumerable.Range(0, 200).Select(_ => manager.GetRandomPayoutBetweenLimits(100, 250)).ToHashSet();
        Assert.Equal([100, 200], picks.Order());
        // No option lies between 400 and 500, so the first in the list is used although it is
        // outside the limits.
        Assert.Equal(50, manager.GetRandomPayoutBetweenLimits(400, 500));
        Assert.Equal(50, manager.GetNewPayoutInUnits()); // a new tier's limits are 0 and 0
    }
}
