namespace Zelq.Game.Fairness;

/// <summary>The five things a verifier checks about a draw, in the order they are shown.</summary>
public enum DrawCheck
{
    Commitment,
    Tickets,
    Numbers,
    Tiers,
    Beacon,
}
