/*
 * Folds ticket leaves into a tree root as they arrive, merging equal-sized subtrees so that memory
 * grows with the tree's height and not with its tickets.
 */
using System.Security.Cryptography;

namespace Zelq.Game.Fairness;

/// <summary>Builds the ticket tree's root from leaves in order, holding one hash per level.</summary>
public sealed class TicketRootBuilder
{
    private readonly List<(byte[] Hash, long Size)> stack = [];

    public long Count { get; private set; }

    public void Add(long ticketId, IReadOnlyList<int> numbers) => AddLeafHash(DrawHashes.LeafHash(DrawHashes.Leaf(ticketId, numbers)));

    public void AddLeafHash(byte[] hash)
    {
        var size = 1L;
        // Sizes on the stack are falling powers of two: five leaves leave 4 and 1, and a sixth
        // makes 4 and 2.
        while (stack.Count > 0 && stack[^1].Size == size)
        {
            hash = DrawHashes.NodeHash(stack[^1].Hash, hash);
            stack.RemoveAt(stack.Count - 1);
            size *= 2;
        }
        stack.Add((hash, size));
        Count++;
    }

    public byte[] Root()
    {
        if (stack.Count == 0) return SHA256.HashData(ReadOnlySpan<byte>.Empty);
        var hash = stack[^1].Hash;
        // Joins the leftovers from smallest to largest without changing the stack, so adding can
        // continue afterwards.
        for (var i = stack.Count - 2; i >= 0; i--) hash = DrawHashes.NodeHash(stack[i].Hash, hash);
        return hash;
    }
}
