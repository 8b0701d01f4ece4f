/*
 * Holds the draw protocol to fixed vectors: leaf bytes, seed commitment, Merkle roots, audit paths
 * and derived numbers. The tree is computed in two ways, from all leaf hashes at once and ticket
 * by ticket through TicketTreeBuilder, and both must give the same root. The last test goes beyond
 * the vectors: it takes the stored block hashes and checks that TicketProofs can rebuild the same
 * paths from them while reading few tickets.
 */
using Zelq.Server.Fairness;
using Zelq.Server.Lottery;
using Zelq.Server.Storage;
using Zelq.Testing.Vectors;

namespace Zelq.Server.Tests.Fairness;

public sealed class DrawProtocolVectorTests
{
    /// <summary>
    /// Hashes the first count tickets in vector order; a leaf's place in the list is its index in
    /// the tree.
    /// </summary>
    private static List<byte[]> LeafHashes(int count) =>
        DrawVectors.Tickets.Take(count).Select(t => MerkleTree.LeafHash(TicketLeaf.Bytes(t.Id, t.Numbers))).ToList();

    [Fact]
    public void Leaves_commitment_roots_and_every_audit_path_match_the_vectors()
    {
        foreach (var (id, numbers, hex) in DrawVectors.Leaves)
        {
            Assert.Equal(hex, Convert.ToHexStringLower(TicketLeaf.Bytes(id, numbers)));
            // Numbers in pick order make the same leaf.
            Assert.Equal(hex, Convert.ToHexStringLower(TicketLeaf.Bytes(id, numbers.Reverse().ToArray())));
        }
        var (seed, commitment) = DrawVectors.Commitment;
        Assert.Equal(commitment, DrawSeed.Commitment(Convert.FromHexString(seed)));

        foreach (var (size, root) in DrawVectors.Roots)
        {
            Assert.Equal(root, Convert.ToHexStringLower(MerkleTree.Root(LeafHashes(size))));
            var builder = new TicketTreeBuilder();
            foreach (var t in DrawVectors.Tickets.Take(size)) builder.Add(t.Id, TicketNumbers.Pack(t.Numbers));
            Assert.Equal(root, builder.Finish().Root);
        }
        foreach (var (size, index, expected) in DrawVectors.Paths)
        {
            var leaves = LeafHashes(size);
            var path = MerkleTree.AuditPath(index, size, (start, end) => MerkleTree.Subtree(start, end, i => leaves[(int)i]));
            Assert.Equal(expected, path.Select(Convert.ToHexStringLower).ToArray());
        }
    }

    [Fact]
    public void Numbers_match_the_vectors_including_a_rejected_word_and_a_second_block()
    {
        // Seed, event id, root, beacon, pool and picks all go into the derivation, and the
        // resulting numbers must match in order as well.
        foreach (var v in DrawVectors.Draws)
            Assert.Equal(v.Numbers, DrawNumbers.Derive(Convert.FromHexString(v.SeedHex), v.EventId, v.Root, v.Beacon, v.Pool, v.Picks));
    }

    /// <summary>
    /// The counts lie on and around multiples of 1024, where a block is just short, just full or
    /// just begun.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(3 * 1024 + 7)]
    [InlineData(4096)]
    public async Task Block_hashes_give_the_same_root_and_paths_as_the_whole_tree(int count)
    {
        var rng = new Random(count);
        // Ids run 10, 13, 16 and so on, so an index mistaken for an id would give a wrong leaf.
        var tickets = Enumerable.Range(0, count).Select(i => (Id: 10L + 3 * i, Packed: TicketNumbers.Pack(Enumerable.Range(1, 49).OrderBy(_ => rng.Next()).Take(6).ToArray()))).ToList();
        var builder = new TicketTreeBuilder();
        foreach (var (id, packed) in tickets) builder.Add(id, packed);
        var (root, blocks) = builder.Finish();
        var leaves = tickets.Select(t => MerkleTree.LeafHash(TicketLeaf.Bytes(t.Id, TicketNumbers.Unpack(t.Packed)))).ToList();
        Assert.Equal(Convert.ToHexStringLower(MerkleTree.Root(leaves)), root);
        // Integer division: only full blocks get a stored hash. With blocks of 1024, 3079 tickets
        // give three hashes and leave seven tickets without one.
        Assert.Equal(count / TicketTreeBuilder.BlockSize * MerkleTree.HashLength, blocks.Length);

        var mostRead = 0L;
        // Stands in for the store and adds up how many tickets are asked for.
        Task<IReadOnlyList<EventTicket>> Read(long start, long n, CancellationToken _)
        {
            mostRead += n;
            return Task.FromResult<IReadOnlyList<EventTicket>>(tickets.Skip((int)start).Take((int)n).Select(t => new EventTicket(t.Id, t.Packed)).ToList());
        }
        // First, middle and last ticket, and the one at index 1024 where there is one. Small
        // counts make these coincide, hence Distinct.
        foreach (var index in new[] { 0, count / 2, count - 1, Math.Min(count - 1, 1024) }.Distinct())
        {
            var expected = MerkleTree.AuditPath(index, count, (s, e) => MerkleTree.Subtree(s, e, i => leaves[(int)i]));
            mostRead = 0;
            var fromBlocks = await TicketProofs.AuditPathAsync(Read, index, count, blocks, CancellationToken.None);
            Assert.Equal(expected.Select(Convert.ToHexStringLower), fromBlocks.Select(Convert.ToHexStringLower));
            // One block of the ticket's own and at most the ragged last one.
            Assert.True(mostRead <= 2 * TicketTreeBuilder.BlockSize);
        }
    }
}
