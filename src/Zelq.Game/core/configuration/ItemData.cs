/*
 * Describes one item's currency rewards; the list starts empty, nameId starts null.
 */
using Zelq.Game.Economy;

namespace Zelq.Game.Core.Configuration;

public sealed class ItemData
{
    public string? nameId;
    public List<CurrencyValue> rewards = new();
    public bool hasDollars;
}
