/*
 * Plain data holder for an optional item, a tier id and two chances.
 */
namespace Zelq.Game.Core.Configuration;

public sealed class RewardData
{
    public ItemData? item;
    public int tierId;
    public float chance;
    public float publicChance;
}
