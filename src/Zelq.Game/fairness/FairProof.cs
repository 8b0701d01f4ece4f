namespace Zelq.Game.Fairness;

/// <summary>The inclusion proof of one ticket: where its leaf sits and the sibling hashes up to the root.</summary>
public sealed record FairProof
{
    public long leafIndex { get; init; }
    public long treeSize { get; init; }
    public List<string> auditPath { get; init; } = [];
    public int[] numbers { get; init; } = [];
}
