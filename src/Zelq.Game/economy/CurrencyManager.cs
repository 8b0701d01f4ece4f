using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Effects;
using Zelq.Game.Lottery;
using Zelq.Game.Ui;

namespace Zelq.Game.Economy;

/// <summary>
/// The coin and money counters of the top bar. They follow the balances the lottery manager reads; during
/// the first part of the tutorial they show the tutorial's own coins instead.
/// </summary>
public sealed class CurrencyManager : Component
{
    /// <summary>Below this tutorial step the counters ignore balance refreshes.</summary>
    public const int TutorialStepShowingBalances = 3;

    public NumberCounter? moneyCounter;
    public NumberCounter? coinsCounter;
    public NumberCounter? fakeCoinCounter;
    public RectView? coinsPS;
    public RectView? moneyPS;
    public ABCurveTween? abCurveTween;
    public float moneyAmount;
    public int coinsAmount;

    private bool setUp;

    protected override void OnEnable()
    {
        if (setUp) return;
        setUp = true;
        GlobalCallbacks.CurrencyChangedDlg.Register(CurrencyChanged);
        TicketsManager.TicketBoughtEvent.Register(ConsumeTutorialCoins);
        if (moneyCounter != null) moneyCounter.isInt = false;
        StartRoutine(ReadBalances());
    }

    protected override void OnDestroy()
    {
        if (!setUp) return;
        GlobalCallbacks.CurrencyChangedDlg.Unregister(CurrencyChanged);
        TicketsManager.TicketBoughtEvent.Unregister(ConsumeTutorialCoins);
    }

    private IEnumerator ReadBalances()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        var book = LotteryManager.instance!;
        coinsAmount = book.coins;
        coinsCounter?.UpdateText(coinsAmount);
        moneyAmount = MoneyOf(book);
        moneyCounter?.UpdateText(moneyAmount);
    }

    /// <summary>The wallet in money; nothing known yet reads as nothing.</summary>
    private static float MoneyOf(LotteryManager book) => book.walletVouchers < 0 ? 0f : book.walletCurrency;

    private static bool TutorialActive => GameHost.Current?.Singletons.All.OfType<ITutorialProgress>().FirstOrDefault()?.IsTutorialActive() == true;

    private static int TutorialStep => SaveManager.instance?.saveObject?.ps.tutorialStep ?? int.MaxValue;

    public void CurrencyChanged(Currency currency)
    {
        if (TutorialActive && TutorialStep < TutorialStepShowingBalances) return;
        var book = LotteryManager.instance;
        if (book == null) return;
        switch (currency)
        {
            case Currency.Voucher:
                moneyAmount = MoneyOf(book);
                moneyCounter?.UpdateText(moneyAmount);
                break;
            case Currency.Coin:
                coinsAmount = book.coins;
                coinsCounter?.UpdateText(coinsAmount);
                break;
        }
    }

    public void ConsumeTutorialCoins(int cost)
    {
        // From the step where the counter follows the balance, the purchase's own coin read already paid it.
        if (!TutorialActive || TutorialStep >= TutorialStepShowingBalances) return;
        coinsAmount -= cost;
        coinsCounter?.UpdateText(coinsAmount);
    }

    public void ReceiveTutorialCoins()
    {
        if (!TutorialActive) return;
        fakeCoinCounter?.UpdateText(0);
        coinsCounter?.UpdateText(coinsAmount);
        if (abCurveTween is { isActiveAndEnabled: true })
            abCurveTween.StartRoutine(abCurveTween.PlayCurveTweenAnim(coinsAmount));
    }

    public static void UpdateCurrency(ref float amount, NumberCounter? counter, float delta)
    {
        amount += delta;
        counter?.UpdateText(amount);
    }

    public static void UpdateCurrency(ref int amount, NumberCounter? counter, int delta)
    {
        amount += delta;
        counter?.UpdateText(amount);
    }

    /// <summary>Plays an effect view from its start: showing it starts it, showing it again restarts it.</summary>
    public static void PlayEffect(RectView? effect)
    {
        if (effect == null) return;
        if (effect.activeSelf) effect.SetActive(false);
        effect.SetActive(true);
    }

    public void ResetAllCurrencies()
    {
        coinsAmount = 0;
        moneyAmount = 0;
        coinsCounter?.UpdateText(0);
        moneyCounter?.UpdateText(0);
    }
}
