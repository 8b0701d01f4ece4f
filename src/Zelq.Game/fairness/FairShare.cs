namespace Zelq.Game.Fairness;

/// <summary>The part of the prize pool for tickets with <see cref="hits"/> matching numbers.</summary>
public sealed record FairShare
{
    public int hits { get; init; }
    public decimal share { get; init; }
}
