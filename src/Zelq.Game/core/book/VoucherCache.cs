using Zelq.Game.Economy;

namespace Zelq.Game.Core.Book;

/// <summary>The wallet balance the player has seen, kept in the save, and the notice that it has grown.</summary>
internal sealed class VoucherCache(LotteryManager book)
{
    /// <summary>Flags a wallet grown past the payout minimum since the last seen balance, then remembers it.</summary>
    public void Check()
    {
        var save = SaveManager.instance?.saveObject;
        if (save == null) return;
        int wallet = book.walletVouchers;
        if (save.cachedV < wallet && wallet >= LotteryManager.minimumRedeemVouchers) book.haveVouchersChanged = true;
        Cache();
    }

    /// <summary>Remembers the current wallet balance as the one the player has seen.</summary>
    public void Cache()
    {
        var manager = SaveManager.instance;
        if (manager?.saveObject == null) return;
        manager.saveObject.cachedV = book.walletVouchers;
        manager.RequestSave();
    }
}
