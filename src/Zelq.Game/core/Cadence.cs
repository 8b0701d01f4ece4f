/*
 * Holds two mutable integers that start at 0, without checks.
 */
namespace Zelq.Game.Core;

public sealed class Cadence
{
    public int nItems;
    public int nTimes;
}
