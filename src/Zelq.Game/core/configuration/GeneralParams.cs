namespace Zelq.Game.Core.Configuration;

/// <summary>General card-reward parameters; carried in the configuration, not used by the lottery.</summary>
public sealed class GeneralParams
{
    public double dollarLimit;
    public int maxAvailableCards;
    public long cardRefreshTimerInSeconds;
    public int maxPayouts = 5;
}
