/*
 * Plain data holder for one winner category; its numbers start at zero.
 */
namespace Zelq.Game.Core.Model;

public sealed class WinnerStats
{
    public int category;
    public int nWinners;
    public int totalAmount;
}
