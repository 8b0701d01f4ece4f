using Zelq.Game.Core.Book;
using Zelq.Game.Core.Model;

namespace Zelq.Game.Lottery;

/// <summary>Vouchers shown as money the way the event book formats it.</summary>
public static class LotteryMoney
{
    public static string Vouchers(LotteryManager book, double vouchers) =>
        book.FormattedCurrency((float)(vouchers / book.vouchersToCurrency));

    public static string Jackpot(LotteryManager book, LotteryEvent e) => Vouchers(book, e.prizePool);
}
