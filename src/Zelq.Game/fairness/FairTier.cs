namespace Zelq.Game.Fairness;

/// <summary>One prize tier as paid: its winners and what each of them got.</summary>
public sealed record FairTier
{
    public int hits { get; init; }
    public long winners { get; init; }
    public long prizeEach { get; init; }
}
