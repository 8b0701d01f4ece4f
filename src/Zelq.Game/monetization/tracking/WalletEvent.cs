using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>The wallet balance after a change, with the change split into what went out and what came in.</summary>
public sealed class WalletEvent : EventObject
{
    public int wallet_amount;
    public int sink;
    public int source;
}
