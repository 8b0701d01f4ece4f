/*
 * Plain record of one category's winner count and total amount.
 */
namespace Zelq.Game.Core;

public sealed class WinnerStats
{
    public int category;
    public int nWinners;
    public int totalAmount;
}
