using System.Security.Cryptography;
using Zelq.Server.Lottery;

namespace Zelq.Server.Fairness;

/// <summary>
/// Takes an event's tickets in id order and yields the tree root together with the hash of every whole
/// block of <see cref="BlockSize"/> leaves, so that a later inclusion proof reads one block of tickets
/// instead of all of them. Whole blocks are hashed on a few worker threads while the tickets are still
/// being read: at a million tickets the hashing, not the reading, is what takes time.
/// </summary>
public sealed class TicketTreeBuilder
{
    public const int BlockSize = 1024;

    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly List<Task<byte[]>> blocks = [];
    private long[] ids = new long[BlockSize];
    private long[] numbers = new long[BlockSize];
    private int filled;
    private int consumed;
    private long lastId = long.MinValue;

    public long Count { get; private set; }

    public void Add(long ticketId, long packedNumbers)
    {
        if (ticketId <= lastId) throw new InvalidOperationException("Tickets must come in ascending id order.");
        lastId = ticketId;
        ids[filled] = ticketId;
        numbers[filled] = packedNumbers;
        filled++;
        Count++;
        if (filled < BlockSize) return;
        var (blockIds, blockNumbers) = (ids, numbers);
        blocks.Add(Task.Run(() => BlockHash(blockIds, blockNumbers, BlockSize)));
        (ids, numbers, filled) = (new long[BlockSize], new long[BlockSize], 0);
        // Keep only a few blocks in flight, so a fast reader does not pile up the whole event in memory.
        if (blocks.Count - consumed > Workers) blocks[consumed++].Wait();
    }

    /// <summary>The root (hex) and the whole blocks' hashes end to end.</summary>
    public (string Root, byte[] Blocks) Finish()
    {
        var tree = new MerkleRootBuilder();
        var all = new byte[blocks.Count * MerkleTree.HashLength];
        for (var i = 0; i < blocks.Count; i++)
        {
            var hash = blocks[i].GetAwaiter().GetResult();
            hash.CopyTo(all, i * MerkleTree.HashLength);
            tree.AddSubtree(hash, BlockSize);
        }
        for (var i = 0; i < filled; i++) tree.AddLeafHash(LeafHash(ids[i], numbers[i]));
        return (Convert.ToHexStringLower(tree.Root()), all);
    }

    /// <summary>A whole block is a perfect tree: hash its leaves, then pair up level by level in place.</summary>
    private static byte[] BlockHash(long[] blockIds, long[] blockNumbers, int count)
    {
        const int H = MerkleTree.HashLength;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var level = new byte[count * H];
        Span<byte> leaf = stackalloc byte[TicketLeaf.MaxLength + 1];
        Span<int> picked = stackalloc int[TicketNumbers.Count];
        for (var i = 0; i < count; i++)
        {
            leaf[0] = 0x00;
            var length = TicketLeaf.Write(blockIds[i], Unpack(blockNumbers[i], picked), leaf[1..]);
            sha.AppendData(leaf[..(length + 1)]);
            sha.GetHashAndReset(level.AsSpan(i * H, H));
        }
        ReadOnlySpan<byte> inner = [0x01];
        for (var width = count; width > 1; width /= 2)
            for (var i = 0; i < width / 2; i++)
            {
                sha.AppendData(inner);
                sha.AppendData(level.AsSpan(2 * i * H, 2 * H));
                sha.GetHashAndReset(level.AsSpan(i * H, H));
            }
        return level.AsSpan(0, H).ToArray();
    }

    private static ReadOnlySpan<int> Unpack(long packed, Span<int> into)
    {
        for (var i = 0; i < into.Length; i++) into[i] = (int)((packed >> (6 * i)) & 63);
        return into;
    }

    private static byte[] LeafHash(long id, long packed)
    {
        Span<byte> leaf = stackalloc byte[TicketLeaf.MaxLength];
        var length = TicketLeaf.Write(id, TicketNumbers.Unpack(packed), leaf);
        return MerkleTree.LeafHash(leaf[..length]);
    }
}
