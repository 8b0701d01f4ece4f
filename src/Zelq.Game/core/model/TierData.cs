/*
 * Plain data holder for one tier; its numbers start at zero.
 */
namespace Zelq.Game.Core.Model;

public sealed class TierData
{
    public int index;
    public int coinsNeeded;
    public double fakeMaxPrize;
    public int minUnits;
    public int maxUnits;
}
