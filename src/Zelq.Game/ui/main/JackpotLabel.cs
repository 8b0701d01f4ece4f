/*
 * Keeps one text view in step with the prize pool of the daily draw cached by the lottery book,
 * repainting when the main screen re-evaluates its event and when the language changes or its
 * texts load.
 */
using Zelq.Engine;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;
using Zelq.Game.Localization;

namespace Zelq.Game.Ui.Main;

/// <summary>Shows the prize pool of the daily draw the main screen follows.</summary>
public sealed class JackpotLabel : Component
{
    public TextView? amount;

    protected override void OnEnable()
    {
        LotteryMainScreenUI.NextEventUpdated.Register(Show);
        LocalizationManager.OnLanguageChanged.Register(Show);
        LocalizationManager.OnLocalizationLoaded.Register(Show);
        Show();
    }

    protected override void OnDisable()
    {
        LotteryMainScreenUI.NextEventUpdated.Unregister(Show);
        LocalizationManager.OnLanguageChanged.Unregister(Show);
        LocalizationManager.OnLocalizationLoaded.Unregister(Show);
    }

    public void Show()
    {
        if (amount == null) return;
        var book = LotteryManager.instance;
        var daily = book?.GetEventById(book.cachedDailyId);
        // The pool is divided by vouchersToCurrency before formatting, so 5000 at a rate of 100 is
        // formatted as 50; without a book or a daily draw a dash is shown.
        amount.Text = daily != null && book != null
            ? UiText.Format("string_jackpot_amount", book.FormattedCurrency(daily.prizePool / book.vouchersToCurrency))
            : "–";
    }
}
