using Zelq.Game.Core;
using Zelq.Game.Online;

namespace Zelq.Game.Economy;

/// <summary>The wallet balance as the online manager last read it: vouchers, or −1 while unknown.</summary>
internal static class WalletReadout
{
    public static int Vouchers => OnlineManager.instance?.WalletAmount ?? -1;

    /// <summary>The wallet in money; an unknown balance reads as nothing rather than a negative amount.</summary>
    public static float Money(LotteryManager book) => Vouchers < 0 ? 0f : Vouchers / book.vouchersToCurrency;
}
