/*
 * Holds one reward's optional item, its tier and two independent chance values.
 */
namespace Zelq.Game.Core;

public sealed class RewardData
{
    public ItemData? item;
    public int tierId;
    public float chance;
    public float publicChance;
}
