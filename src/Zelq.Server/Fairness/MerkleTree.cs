using System.Security.Cryptography;

namespace Zelq.Server.Fairness;

/// <summary>
/// The ticket tree's hashes: leaves hashed behind 0x00, inner nodes behind 0x01, each node splitting its
/// leaves at the largest power of two below their count.
/// </summary>
public static class MerkleTree
{
    public const int HashLength = 32;

    public static byte[] EmptyRoot() => SHA256.HashData([]);

    public static byte[] LeafHash(ReadOnlySpan<byte> leaf)
    {
        Span<byte> input = stackalloc byte[leaf.Length + 1];
        input[0] = 0x00;
        leaf.CopyTo(input[1..]);
        return SHA256.HashData(input);
    }

    public static byte[] NodeHash(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right)
    {
        Span<byte> input = stackalloc byte[1 + 2 * HashLength];
        input[0] = 0x01;
        left.CopyTo(input[1..]);
        right.CopyTo(input[(1 + HashLength)..]);
        return SHA256.HashData(input);
    }

    /// <summary>The largest power of two strictly below <paramref name="n"/> (n &gt; 1).</summary>
    public static long SplitPoint(long n)
    {
        var k = 1L;
        while (k << 1 < n) k <<= 1;
        return k;
    }

    /// <summary>The root over leaf hashes already in memory.</summary>
    public static byte[] Root(IReadOnlyList<byte[]> leafHashes)
    {
        var builder = new MerkleRootBuilder();
        foreach (var h in leafHashes) builder.AddLeafHash(h);
        return builder.Root();
    }

    /// <summary>
    /// The audit path of leaf <paramref name="index"/> in a tree of <paramref name="size"/> leaves, bottom up;
    /// <paramref name="subtree"/> answers the hash of the leaves [start, end).
    /// </summary>
    public static List<byte[]> AuditPath(long index, long size, Func<long, long, byte[]> subtree)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, size);
        var path = new List<byte[]>();
        var start = 0L;
        var end = size;
        // Walked from the top, so the siblings come out top first and are turned round at the end.
        while (end - start > 1)
        {
            var k = SplitPoint(end - start);
            if (index < start + k)
            {
                path.Add(subtree(start + k, end));
                end = start + k;
            }
            else
            {
                path.Add(subtree(start, start + k));
                start += k;
            }
        }
        path.Reverse();
        return path;
    }

    /// <summary>The hash of the leaves [start, end) from a source of single leaf hashes.</summary>
    public static byte[] Subtree(long start, long end, Func<long, byte[]> leafHash)
    {
        if (end - start == 1) return leafHash(start);
        var k = SplitPoint(end - start);
        return NodeHash(Subtree(start, start + k, leafHash), Subtree(start + k, end, leafHash));
    }
}
