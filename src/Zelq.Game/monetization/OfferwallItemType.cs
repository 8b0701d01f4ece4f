using Zelq.Game.Core.Configuration;

namespace Zelq.Game.Monetization;

/// <summary>An item the offerwall could sell for its tokens.</summary>
public sealed class OfferwallItemType
{
    public ItemData? item;
    public int priceInTokens;
    public int limit = 1;
}
