/*
 * Checks the on-screen side of the currencies: the counting number, the payout currency's icon,
 * the manager that passes balance changes to the counters, and the stack of coins. Each test
 * builds its few views by hand and steps the game clock to see the values in between and at the
 * end. The tests on payout and balance use a fixture whose book holds the balances; MarkLoaded
 * releases the components that wait for it.
 */
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.UI;
using Zelq.Game.Core;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Economy;
using Zelq.Game.Tests.Ui;
using Zelq.Game.Ui;
using Zelq.Testing;

namespace Zelq.Game.Tests.Economy.Currency;

using Currency = Zelq.Game.Economy.Currency;

public class CurrencyDisplayTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose of it. With isInt false the counter
    /// shows two decimals.
    /// </summary>
    private static (TestHost T, NumberCounter Counter, TextView Text) Counter(bool isInt = true)
    {
        var t = new TestHost();
        var text = t.Host.SceneRoot.AddChild(new CanvasView("c")).AddChild(new TextView("amount", ""));
        var counter = text.AddComponent(new NumberCounter { isInt = isInt });
        return (t, counter, text);
    }

    [Fact]
    public void Counting_from_0_to_100_shows_60_steps_over_a_second_and_lands_on_100()
    {
        var (t, counter, text) = Counter();
        using var _ = t;
        var shown = new List<string>();
        counter.UpdateText(100);
        // The first step is visible at once: 100 / 60 is 1.67, shown as "2".
        shown.Add(text.Text);
        // 90 frames leave room beyond the 60 steps, so a count that overshot or went on would be
        // noticed.
        for (int i = 0; i < 90; i++)
        {
            t.Frame();
            if (shown[^1] != text.Text) shown.Add(text.Text);
        }
        // Steps of 1.67 never round to the same whole number twice, so each of the 60 steps gives
        // a new text.
        Assert.Equal(60, shown.Count);
        Assert.Equal("2", shown[0]);
        Assert.Equal("100", shown[^1]);
        Assert.Equal(100f, counter.Amount);
        Assert.Equal(shown.Select(int.Parse).Order(), shown.Select(int.Parse));
    }

    [Fact]
    public void A_count_cut_short_keeps_the_settled_amount_and_the_next_one_starts_from_it()
    {
        var (t, counter, text) = Counter(isInt: false);
        using var _ = t;
        counter.UpdateText(10);
        t.Step(0.5);
        // Halfway through, the settled amount is still 0; it changes only when a count completes.
        Assert.Equal(0f, counter.amount);
        counter.UpdateText(4);
        // The first step from 0 to 4 is 4 / 60, or 0.07. Starting from the number on screen would
        // show about 5 instead.
        Assert.Equal("0.07", text.Text); // the new count starts again from the settled 0
        t.Step(1.1);
        Assert.Equal(("4.00", 4f), (text.Text, counter.amount));

        // Counting to the amount already reached changes nothing.
        counter.UpdateText(4);
        Assert.Equal(("4.00", 4f), (text.Text, counter.amount));
        counter.UpdateText(1.5f);
        t.Step(1.1);
        Assert.Equal("1.50", text.Text);
    }

    /// <summary>
    /// Codes match in either case, and the name "Dollar" works as well as USD. Currencies without
    /// an icon use the text view, with a sign if one is known (£) and the code itself if not (CHF).
    /// </summary>
    [Theory]
    [InlineData("EUR", "Euro", "")]
    [InlineData("eur", "Euro", "")]
    [InlineData("USD", "Dollar", "")]
    [InlineData("Dollar", "Dollar", "")]
    [InlineData("GBP", "Other", "£")]
    [InlineData("CHF", "Other", "CHF")]
    public void The_payout_currency_picks_its_icon(string code, string shown, string text)
    {
        using var f = new UiFixture();
        f.Book.currencyString = code;
        var root = f.Host.SceneRoot.AddChild(new CanvasView("c"));
        var glyphs = new WaitForCurrency
        {
            dollar = root.AddChild(new RectView("Dollar")),
            euro = root.AddChild(new RectView("Euro")),
            other = root.AddChild(new TextView("Other")),
        };
        root.AddComponent(glyphs);
        f.T.Frames(3);
        // Until the book is loaded the currency is unknown, so no icon may show.
        Assert.All([glyphs.dollar, glyphs.euro, glyphs.other], v => Assert.False(v!.activeSelf));
        f.MarkLoaded();
        f.T.Frames(2);
        Assert.Equal([shown], new RectView[] { glyphs.dollar!, glyphs.euro!, glyphs.other! }.Where(v => v.activeSelf).Select(v => v.name));
        Assert.Equal(text, glyphs.other.Text);
    }

    /// <summary>
    /// Stands for a running tutorial. Steps 2 and 3 both count as active here, so the different
    /// results for them come from CurrencyManager.
    /// </summary>
    private sealed class Tutorial : PersistentSingleton<Tutorial>, ITutorialProgress
    {
        public bool IsTutorialActive() => SaveManager.instance!.saveObject!.ps.tutorialStep < 11;
    }

    [Theory]
    [InlineData(false, 0, "250")]
    [InlineData(true, 2, "40")]
    [InlineData(true, 3, "250")]
    public void Coin_refreshes_reach_the_counter_unless_the_early_tutorial_runs(bool tutorial, int step, string shown)
    {
        using var f = new UiFixture(withSave: true);
        SaveManager.instance!.saveObject!.ps.tutorialStep = step;
        // Without this component no tutorial is running, and the saved step 0 must not hold back
        // the refresh.
        if (tutorial) f.Host.PersistentRoot.AddChild(new Node("Tutorial")).AddComponent<Tutorial>();
        var root = f.Host.SceneRoot.AddChild(new CanvasView("c"));
        var coins = root.AddChild(new TextView("Coins")).AddComponent<NumberCounter>();
        var money = root.AddChild(new TextView("Money")).AddComponent<NumberCounter>();
        f.Book.coins = 40;
        root.AddComponent(new CurrencyManager { coinsCounter = coins, moneyCounter = money });
        f.MarkLoaded();
        f.T.Step(1.2);
        Assert.Equal(("40", "0.00"), (coins.tmpTxt!.Text, money.tmpTxt!.Text));

        f.Book.coins = 250;
        GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
        GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Dollar);
        f.T.Step(1.2);
        Assert.Equal(shown, coins.tmpTxt.Text);

        // A purchase reads the balance back before it announces the ticket. While the early tutorial shows its
        // own coins the ticket is paid from them; once the counter follows the balance it is paid only once.
        var manager = root.GetComponent<CurrencyManager>()!;
        int before = manager.coinsAmount;
        f.Book.coins -= 10;
        GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
        Zelq.Game.Lottery.TicketsManager.TicketBoughtEvent.NotifyAction(10);
        // At tutorial step 2 the refresh is ignored and the ticket event takes 40 to 30. In the
        // other rows the refresh already takes 250 to 240, and the event must not subtract again.
        Assert.Equal(before - 10, manager.coinsAmount);
    }

    [Fact]
    public void The_coin_stack_colours_its_coins_in_up_to_the_fill()
    {
        using var f = new UiFixture(withSave: true);
        var root = f.Host.SceneRoot.AddChild(new CanvasView("c"));
        var template = root.AddChild(new ImageView("Coin") { Color = Color.Hex("#FFC83D"), CornerRadius = 10 });
        template.Place(100, 900, 120, 30);
        var stack = root.AddComponent(new CoinStack { coinImage = template, nCoins = 20, speed = 3 });
        stack.Fill(0.5f);
        Assert.True(f.T.StepUntil(() => stack.isLoaded, maxGameSeconds: 2));
        f.T.Frames(5);
        // Filled coins are tinted white, so counting white tints measures the fill.
        int White() => stack.coins.Count(c => c.Tint == Color.White);
        Assert.Equal(20, stack.coins.Count);
        // Half of 20 coins.
        Assert.Equal(10, White());
        // Each coin lies 25 further from the template's 900, so the twentieth is at 900 - 500 =
        // 400.
        Assert.Equal(900 - 25 * 20, stack.coins[^1].AnchoredPosition.Y, 3);
        Assert.All(stack.coins, c => Assert.InRange(c.Rotation, -5.1f, 5.1f));

        stack.Fill(0.25f);
        f.T.Frames(5);
        Assert.Equal(5, White());
        // After the fill drops to a quarter, coins 6 to 10 must lose their white tint again, not
        // just stay as they were.
        Assert.True(stack.coins.Skip(5).All(c => c.Tint == stack.emptyColor));
    }
}
