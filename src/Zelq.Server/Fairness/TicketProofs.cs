using Zelq.Server.Lottery;
using Zelq.Server.Storage;

namespace Zelq.Server.Fairness;

/// <summary>Audit paths of single tickets from the stored block hashes and at most two blocks of tickets.</summary>
public static class TicketProofs
{
    /// <summary>The audit path; <paramref name="readTickets"/> answers the tickets from a leaf index, up to a count, in id order.</summary>
    public static async Task<List<byte[]>> AuditPathAsync(
        Func<long, long, CancellationToken, Task<IReadOnlyList<EventTicket>>> readTickets, long leafIndex, long treeSize, byte[] treeBlocks, CancellationToken ct)
    {
        const int B = TicketTreeBuilder.BlockSize;
        var wholeBlocks = treeBlocks.Length / MerkleTree.HashLength;
        var loaded = new Dictionary<long, byte[][]>();

        async Task LoadAsync(long block)
        {
            if (loaded.ContainsKey(block)) return;
            var start = block * B;
            var tickets = await readTickets(start, Math.Min(B, treeSize - start), ct).ConfigureAwait(false);
            if (tickets.Count != Math.Min(B, treeSize - start))
                throw new InvalidOperationException("The event no longer has the tickets its root was taken over.");
            loaded[block] = tickets.Select(t => MerkleTree.LeafHash(TicketLeaf.Bytes(t.Id, TicketNumbers.Unpack(t.PackedNumbers)))).ToArray();
        }

        // Leaves are needed for the ticket's own block and for a ragged last block; every other block is stored whole.
        await LoadAsync(leafIndex / B).ConfigureAwait(false);
        if (treeSize % B != 0) await LoadAsync(treeSize / B).ConfigureAwait(false);

        byte[] Subtree(long start, long end)
        {
            if (end - start == B && start % B == 0 && start / B < wholeBlocks && !loaded.ContainsKey(start / B))
                return treeBlocks.AsSpan((int)(start / B) * MerkleTree.HashLength, MerkleTree.HashLength).ToArray();
            if (end - start == 1) return loaded[start / B][start % B];
            var k = MerkleTree.SplitPoint(end - start);
            return MerkleTree.NodeHash(Subtree(start, start + k), Subtree(start + k, end));
        }

        return MerkleTree.AuditPath(leafIndex, treeSize, Subtree);
    }
}
