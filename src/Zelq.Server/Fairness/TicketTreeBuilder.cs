using Zelq.Server.Lottery;

namespace Zelq.Server.Fairness;

/// <summary>
/// Takes an event's tickets in id order and yields the tree root together with the hash of every whole
/// block of <see cref="BlockSize"/> leaves, so that a later inclusion proof reads one block of tickets
/// instead of all of them.
/// </summary>
public sealed class TicketTreeBuilder
{
    public const int BlockSize = 1024;

    private readonly MerkleRootBuilder tree = new();
    private readonly List<byte[]> blockLeaves = new(BlockSize);
    private readonly MemoryStream blocks = new();
    private long lastId = long.MinValue;

    public long Count { get; private set; }

    public void Add(long ticketId, long packedNumbers)
    {
        if (ticketId <= lastId) throw new InvalidOperationException("Tickets must come in ascending id order.");
        lastId = ticketId;
        Span<byte> leaf = stackalloc byte[TicketLeaf.MaxLength];
        var length = TicketLeaf.Write(ticketId, TicketNumbers.Unpack(packedNumbers), leaf);
        blockLeaves.Add(MerkleTree.LeafHash(leaf[..length]));
        Count++;
        if (blockLeaves.Count < BlockSize) return;
        var block = MerkleTree.Root(blockLeaves);
        blocks.Write(block);
        tree.AddSubtree(block, BlockSize);
        blockLeaves.Clear();
    }

    /// <summary>The root (hex) and the whole blocks' hashes end to end.</summary>
    public (string Root, byte[] Blocks) Finish()
    {
        foreach (var leaf in blockLeaves) tree.AddLeafHash(leaf);
        blockLeaves.Clear();
        return (Convert.ToHexStringLower(tree.Root()), blocks.ToArray());
    }
}
