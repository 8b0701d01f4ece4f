namespace Zelq.Server.Fairness;

/// <summary>
/// Builds the tree root from leaves in order while holding only one hash per level: full subtrees
/// are joined as soon as they pair up, the ragged right edge is folded in at the end.
/// </summary>
public sealed class MerkleRootBuilder
{
    private readonly List<(byte[] Hash, long Size)> stack = [];

    public long Count { get; private set; }

    public void AddLeaf(ReadOnlySpan<byte> leaf) => AddLeafHash(MerkleTree.LeafHash(leaf));

    public void AddLeafHash(byte[] hash) => AddSubtree(hash, 1);

    /// <summary>Adds a whole subtree of <paramref name="size"/> leaves (a power of two) that starts at a multiple of its size.</summary>
    public void AddSubtree(byte[] hash, long size)
    {
        if (size < 1 || (size & (size - 1)) != 0 || Count % size != 0)
            throw new ArgumentException("A subtree must be a power of two in size and start at a multiple of it.", nameof(size));
        if (stack.Count > 0 && stack[^1].Size < size)
            throw new InvalidOperationException("A subtree cannot follow a smaller one.");
        Count += size;
        while (stack.Count > 0 && stack[^1].Size == size)
        {
            hash = MerkleTree.NodeHash(stack[^1].Hash, hash);
            stack.RemoveAt(stack.Count - 1);
            size <<= 1;
        }
        stack.Add((hash, size));
    }

    public byte[] Root()
    {
        if (stack.Count == 0) return MerkleTree.EmptyRoot();
        var hash = stack[^1].Hash;
        for (var i = stack.Count - 2; i >= 0; i--) hash = MerkleTree.NodeHash(stack[i].Hash, hash);
        return hash;
    }
}
