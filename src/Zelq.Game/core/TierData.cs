/*
 * Plain record of one tier's index, coin requirement, prize figure and unit bounds.
 */
namespace Zelq.Game.Core;

public sealed class TierData
{
    public int index;
    public int coinsNeeded;
    public double fakeMaxPrize;
    public int minUnits;
    public int maxUnits;
}
