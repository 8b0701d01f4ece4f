/*
 * Exercises the inventory, the screen names and the shared reset and random helpers of the save
 * controllers. Inventory tests fill the object through its list or its add methods, and use the
 * serialization hooks to move values between the list and the working items. Controller tests go
 * through a small subclass that counts resets, with the test host's clock deciding which calendar
 * day it is.
 */
using Zelq.Game.Core;
using Zelq.Game.Core.Configuration;
using Zelq.Game.Economy;
using Zelq.Game.Localization;
using Zelq.Testing;
using Cur = Zelq.Game.Economy.Currency;

namespace Zelq.Game.Tests.Economy;


public class FeatureSaveTests
{
    /// <summary>
    /// The count forgives a small shortfall: 2.995 counts as 3 but 2.98 as 2. The voucher amount
    /// follows the count, while the dollar amount keeps its stored fraction.
    /// </summary>
    [Theory]
    [InlineData(Cur.Voucher, 2.995, 3, 3.0)]
    [InlineData(Cur.Voucher, 2.98, 2, 2.0)]
    [InlineData(Cur.Dollar, 2.995, 3, 2.995)]
    [InlineData(Cur.Dollar, 2.98, 2, 2.98)]
    public void Counts_allow_for_rounding_error(Cur currency, double stored, int count, double amount)
    {
        var inventory = new InventorySave { it = [new CurrencyValue(currency, stored)] };
        inventory.OnAfterDeserialize();
        Assert.Equal(count, inventory.GetCount(currency));
        Assert.Equal(amount, inventory.GetAmount(currency), 9);
    }

    /// <summary>
    /// 3 + 1.7 is 4.7; the voucher keeps 4, dollar and coin keep 4.7.
    /// </summary>
    [Theory]
    [InlineData(Cur.Voucher, 3, 1.7, 4.0)]
    [InlineData(Cur.Dollar, 3, 1.7, 4.7)]
    [InlineData(Cur.Coin, 3, 1.7, 4.7)]
    public void Adding_amounts_drops_fractions_only_for_whole_number_currencies(Cur currency, int start, double add, double expected)
    {
        var inventory = new InventorySave();
        inventory.SetCount(currency, start);
        inventory.AddAmount(new CurrencyValue(currency, add));
        Assert.Equal(expected, inventory.GetAmount(currency), 9);
    }

    [Fact]
    public void The_inventory_round_trips_through_its_serialized_list()
    {
        var inventory = new InventorySave();
        inventory.AddEmptyItem(Cur.Coin);
        Assert.Throws<ArgumentException>(() => inventory.AddEmptyItem(Cur.Coin));
        inventory.AddCount(Cur.Coin, 250);
        inventory.AddAmount(Cur.Dollar, 1.25);
        inventory.OnBeforeSerialize();

        // With items set to null, the copy can only get its values from the list, so
        // OnAfterDeserialize must rebuild them.
        var copy = new InventorySave { it = inventory.it, items = null };
        copy.OnAfterDeserialize();
        Assert.Equal((250, 1.25), (copy.GetCount(Cur.Coin), copy.GetAmount(Cur.Dollar)));
    }

    [Theory]
    [InlineData(ScreenEnum.Invalid, "")]
    [InlineData(ScreenEnum.Cards, "Cards")]
    [InlineData(ScreenEnum.PayoutStatus, "Status")]
    [InlineData(ScreenEnum.Profile, "Profile")]
    [InlineData(ScreenEnum.MaxFeatures, "")]
    public void Feature_names(ScreenEnum value, string name) => Assert.Equal(name, value.GetString());

    /// <summary>
    /// Minimal concrete controller: Load supplies a fresh save without reading the config, and each
    /// forced reset is counted before the reward counts are cleared.
    /// </summary>
    private sealed class CountingController : CommonSaveController
    {
        public int resets;
        public override void Load(Config config, SaveObject saveObject) => save = new FeatureSave();
        public override void ForceGeneralReset(Config config, bool isFirstTime)
        {
            resets++;
            ResetRewardCount();
        }
    }

    [Fact]
    public void The_daily_reset_runs_once_per_calendar_day()
    {
        using var t = new TestHost(start: new DateTimeOffset(2026, 12, 23, 23, 58, 0, TimeSpan.Zero));
        var controller = new CountingController();
        controller.Load(new Config(), SaveObject.CreateDefault());
        controller.InitRewardList(3);
        controller.IncrementRewardCount(1);
        var config = new Config();

        // This first check resets and wipes the increment at index 1. The later one at index 2
        // survives the check at 23:59:30, hence 0, 0, 1.
        controller.CheckAndPerformGeneralReset(config, false);
        controller.IncrementRewardCount(2);
        t.Clock.Advance(TimeSpan.FromSeconds(90));
        controller.CheckAndPerformGeneralReset(config, false);
        Assert.Equal(1, controller.resets);
        Assert.Equal([0, 0, 1], controller.GetRewardCountList());

        t.Clock.Advance(TimeSpan.FromSeconds(31)); // 00:00:01 of the next day
        controller.CheckAndPerformGeneralReset(config, false);
        controller.CheckAndPerformGeneralReset(config, false);
        Assert.Equal(2, controller.resets);
        Assert.Equal(new DateTime(2026, 12, 24, 0, 0, 1).Ticks, controller.GetLastGeneralReset());
    }

    [Theory]
    [InlineData(0, 100, 10)]
    [InlineData(5, 6, 1)]
    [InlineData(7, 8, 5)]
    public void Random_values_are_cut_down_to_multiples(int min, int max, int even)
    {
        var controller = new CountingController();
        for (int i = 0; i < 200; i++)
        {
            int v = controller.GetRandomValue(min, max, even);
            // The lower bound is min cut down to a multiple: for 7, 8, 5 the only draw is 7, which
            // becomes 5, below min itself.
            Assert.InRange(v, min - min % even, max - 1);
            Assert.Equal(0, v % even);
        }
    }
}
