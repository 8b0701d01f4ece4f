/*
 * Hides the three currency views on first enable, then a routine waits until the lottery manager
 * is initialized and activates at most one of them.
 */
using System.Collections;
using Zelq.Engine;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Economy;

/// <summary>Shows the icon of the payout currency once it is known: dollar, euro, or the currency's symbol.</summary>
public sealed class WaitForCurrency : Component
{
    public RectView? dollar;
    public RectView? euro;
    public TextView? other;

    /// <summary>
    /// Set on the first enable and never reset, so a later enable neither hides the chosen view nor
    /// starts a second wait.
    /// </summary>
    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        dollar?.SetActive(false);
        euro?.SetActive(false);
        other?.SetActive(false);
        StartRoutine(ChooseIcon());
    }

    private IEnumerator ChooseIcon()
    {
        yield return new WaitUntil(() => LotteryManager.instance is { isInitialized: true });
        var book = LotteryManager.instance!;
        // Lowercasing lets "EUR" match as well as "eur"; a null or unlisted code falls to the
        // default, which shows the symbol as text.
        switch (book.currencyString?.ToLowerInvariant())
        {
            case "eur":
                euro?.SetActive(true);
                break;
            case "usd" or "dollar":
                dollar?.SetActive(true);
                break;
            default:
                if (other != null)
                {
                    other.Text = book.currencySymbol ?? "";
                    other.SetActive(true);
                }
                break;
        }
    }
}
