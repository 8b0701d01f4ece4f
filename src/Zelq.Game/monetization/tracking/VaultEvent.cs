using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The vault balance after a refresh or a transfer (−1 while it has not been read).</summary>
public sealed class VaultEvent : EventObject
{
    public int vault_amount;
}
