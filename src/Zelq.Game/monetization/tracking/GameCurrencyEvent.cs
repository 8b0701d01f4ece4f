using Zelq.Game.Online.Vantor;

namespace Zelq.Game.Monetization.Tracking;

/// <summary>A changed balance of a game currency, with the change split into what went out and what came in.</summary>
public sealed class GameCurrencyEvent : EventObject
{
    public string currency_type = "";
    public int currency_value;
    public int sink;
    public int source;
}
