/*
 * Numbers the tiers from 1, so a default value of 0 matches none.
 */
namespace Zelq.Game.Core;

public enum TierTypeEnum
{
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
}
