namespace Zelq.Game.Platform.Hosted;

/// <summary>The player's virtual-currency balances by currency code.</summary>
public sealed class HostedInventory
{
    public Dictionary<string, int> VirtualCurrency { get; init; } = new();
}
