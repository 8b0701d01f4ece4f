namespace Zelq.Game.Monetization;

/// <summary>An offerwall item with the number still available.</summary>
public sealed class OfferwallItemInstance
{
    public OfferwallItemType? type;
    public int available = 1;
}
