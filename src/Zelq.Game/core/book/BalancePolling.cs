/*
 * Runs two endless routines on the lottery manager, one for coins and one for vouchers, each
 * waiting until the online manager is initialized. The pause doubles after each round up to a
 * ceiling, and a full refresh that ends without errors calls Start, which brings both back to
 * their shortest pause. Both are stored under fixed keys, so a restart stops the earlier pair
 * instead of running beside it.
 */
using System.Collections;
using Zelq.Engine.Routines;
using Zelq.Game.Core.Callbacks;
using Zelq.Game.Core.Model;
using Zelq.Game.Economy;
using Zelq.Game.Monetization.Tracking;
using Zelq.Game.Online;

namespace Zelq.Game.Core.Book;

/// <summary>
/// Reads the coin and voucher balances again and again with growing pauses, moves what the vault
/// holds to the wallet, and announces every change.
/// </summary>
internal sealed class BalancePolling(LotteryManager book)
{
    /// <summary>
    /// In seconds. Coins get there from 0.5 after eight doublings, vouchers from 2 after six; from
    /// then on the pause stays at 128.
    /// </summary>
    private const float longestPause = 128;

    private static OnlineManager? online => OnlineManager.instance;

    /// <summary>(Re)starts the coin and voucher reads at their shortest pause.</summary>
    public void Start()
    {
        if (!book.isActiveAndEnabled) return;
        book.routines.Store(LotteryManager.voucherKey, book.StartRoutine(VoucherReads()));
        book.routines.Store(LotteryManager.coinKey, book.StartRoutine(CoinReads()));
    }

    private IEnumerator CoinReads()
    {
        float pause = 0.5f;
        yield return new WaitUntil(() => online is { isInitialized: true });
        while (true)
        {
            yield return new WaitForSecondsRealtime(pause);
            int before = book.coins;
            yield return RefreshCoins();
            if (book.coins != before) GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
            if (pause < longestPause) pause *= 2;
        }
    }

    private static IEnumerator VoucherReads()
    {
        float pause = 2f;
        yield return new WaitUntil(() => online is { isInitialized: true });
        // Starts at 0 on every restart, so the first non-zero wallet is announced even if it has
        // not changed since the previous run.
        int localBalance = 0;
        while (true)
        {
            yield return new WaitForSecondsRealtime(pause);
            var manager = online;
            // A round without a manager reads nothing, yet still lengthens the pause.
            if (manager != null)
            {
                yield return manager.RefreshVault();
                if (manager.VaultAmount > 0)
                    yield return manager.TransferToWallet(manager.VaultAmount, _ => { });
                else
                    yield return manager.RefreshWallet();
                // Compared after either branch, so a transfer from the vault and a plain wallet
                // change are announced the same way.
                if (manager.WalletAmount != localBalance)
                {
                    localBalance = manager.WalletAmount;
                    GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Voucher);
                }
            }
            if (pause < longestPause) pause *= 2;
        }
    }

    /// <summary>Reads the coin balance; a failed read keeps the last known balance.</summary>
    public IEnumerator RefreshCoins()
    {
        if (!book.HasState(LotteryState.Instantiated)) yield break;
        // Stays -1 when no answer arrives, which keeps a failed read apart from a real balance of
        // 0.
        int read = -1;
        if (online != null)
            yield return online.GetVirtualCurrency(LotteryManager.coinCurrencyCode, amount => read = amount);
        int before = book.coins;
        if (read >= 0) book.coins = read;
        // Tracks the new balance and the signed difference: going from 50 to 70 reports 70 and 20.
        if (book.coins != before) TrackingManager.instance?.TrackUserCurrencyEvent("coins", book.coins, book.coins - before);
        // Also reached after a failed or unchanged read, so listeners cannot take it as proof of a
        // new balance.
        GlobalCallbacks.CurrencyChangedDlg.NotifyAction(Currency.Coin);
    }
}
