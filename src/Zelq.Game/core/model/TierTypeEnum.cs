/*
 * Tier numbers from 1; the default value 0 names none.
 */
namespace Zelq.Game.Core.Model;

public enum TierTypeEnum
{
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
}
