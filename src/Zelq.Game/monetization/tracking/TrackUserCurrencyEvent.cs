using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>All of the player's balances at once (declared; no flow sends it).</summary>
public sealed class TrackUserCurrencyEvent : EventObject
{
    public int coins;
    public int dollars;
    public int vault_amount;
    public int wallet_amount;
}
