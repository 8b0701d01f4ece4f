/*
 * Holds two public counters that start at 0 and are unchecked.
 */
namespace Zelq.Game.Core.Timing;

public sealed class Cadence
{
    public int nItems;
    public int nTimes;
}
