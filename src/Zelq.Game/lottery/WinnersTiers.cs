namespace Zelq.Game.Lottery;

/// <summary>The prize tiers; each value is the tier's number of hits.</summary>
public enum WinnersTiers
{
    Tier1 = 6,
    Tier2 = 5,
    Tier3 = 4,
    Tier4 = 3,
}
