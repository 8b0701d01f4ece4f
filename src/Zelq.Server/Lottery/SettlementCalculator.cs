using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Zelq.Server.Storage;

namespace Zelq.Server.Lottery;

/// <summary>
/// Counts every ticket's hits against the winning numbers and splits each tier's share of the
/// prize pool evenly between that tier's tickets (whole vouchers; the remainder of a split stays unpaid).
/// </summary>
public static class SettlementCalculator
{
    public static SettlementResult Compute(IReadOnlyList<WinShare> shares, int prizePool, int[] winningNumbers, SettlementTickets tickets)
    {
        var hits = new byte[tickets.Count];
        Span<int> counts = stackalloc int[TicketNumbers.Count + 1];
        CountHits(tickets.PackedNumbers.AsSpan(0, tickets.Count), TicketNumbers.Mask(winningNumbers), hits, counts);

        Span<long> perTicket = stackalloc long[TicketNumbers.Count + 1];
        var groups = new List<TierResult>(shares.Count);
        foreach (var share in shares.OrderByDescending(s => s.Hits))
        {
            if (share.Hits < 0 || share.Hits > TicketNumbers.Count) continue;
            var tierPool = (long)Math.Floor(prizePool * (decimal)share.Share);
            var winners = counts[share.Hits];
            var each = winners == 0 ? 0 : tierPool / winners;
            perTicket[share.Hits] = each;
            groups.Add(new TierResult(share.Hits, winners, each * winners));
        }

        var winning = new List<(long TicketId, long Win)>();
        var credits = new Dictionary<long, long>();
        for (var i = 0; i < tickets.Count; i++)
        {
            var win = perTicket[hits[i]];
            if (win <= 0) continue;
            winning.Add((tickets.TicketIds[i], win));
            var player = tickets.PlayerIds[i];
            credits[player] = credits.GetValueOrDefault(player) + win;
        }
        return new SettlementResult(winning, credits.Select(kv => (kv.Key, kv.Value)).OrderBy(c => c.Key).ToList(), groups);
    }

    /// <summary>
    /// Each ticket's hits against the winning numbers' mask into <paramref name="hits"/>, and how many
    /// tickets have each number of hits into <paramref name="counts"/> (added to what it holds).
    /// </summary>
    public static void CountHits(ReadOnlySpan<long> packed, ulong winMask, Span<byte> hits, Span<int> counts)
    {
        if (hits.Length < packed.Length) throw new ArgumentException("One hit count per ticket is needed.", nameof(hits));
        if (counts.Length <= TicketNumbers.Count) throw new ArgumentException("A count for every number of hits is needed.", nameof(counts));
        var i = Avx2.IsSupported && TicketNumbers.Count == 6 ? CountHitsFourAtATime(packed, winMask, hits, counts) : 0;
        for (; i < packed.Length; i++)
        {
            var h = (byte)BitOperations.PopCount(TicketNumbers.MaskOfPacked(packed[i]) & winMask);
            hits[i] = h;
            counts[h]++;
        }
    }

    /// <summary>
    /// Four tickets a step: each of a ticket's six numbers shifts the winning mask by itself and keeps
    /// the bit that lands lowest. Answers how many tickets it counted (a multiple of four).
    /// </summary>
    private static int CountHitsFourAtATime(ReadOnlySpan<long> packed, ulong winMask, Span<byte> hits, Span<int> counts)
    {
        var win = Vector256.Create(winMask);
        var number = Vector256.Create(63UL);
        var one = Vector256.Create(1UL);
        var nine = Vector256.Create(9UL);
        ref var source = ref Unsafe.As<long, ulong>(ref MemoryMarshal.GetReference(packed));
        ref var target = ref MemoryMarshal.GetReference(hits);
        var i = 0;
        while (i + 4 <= packed.Length)
        {
            // Each lane keeps seven 9-bit counters in one word, one per number of hits, emptied every
            // 511 steps so that none can overflow.
            var tally = Vector256<ulong>.Zero;
            var end = Math.Min(packed.Length - 3, i + 4 * 511);
            for (; i < end; i += 4)
            {
                var p = Vector256.LoadUnsafe(ref source, (nuint)i);
                var h = (Avx2.ShiftRightLogicalVariable(win, p & number) & one)
                    + (Avx2.ShiftRightLogicalVariable(win, Vector256.ShiftRightLogical(p, 6) & number) & one)
                    + (Avx2.ShiftRightLogicalVariable(win, Vector256.ShiftRightLogical(p, 12) & number) & one)
                    + (Avx2.ShiftRightLogicalVariable(win, Vector256.ShiftRightLogical(p, 18) & number) & one)
                    + (Avx2.ShiftRightLogicalVariable(win, Vector256.ShiftRightLogical(p, 24) & number) & one)
                    + (Avx2.ShiftRightLogicalVariable(win, Vector256.ShiftRightLogical(p, 30) & number) & one);
                tally += Avx2.ShiftLeftLogicalVariable(one, h * nine);
                var four = (uint)(h.GetElement(0) | (h.GetElement(1) << 8) | (h.GetElement(2) << 16) | (h.GetElement(3) << 24));
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref target, i), four);
            }
            for (var lane = 0; lane < 4; lane++)
            {
                var word = tally.GetElement(lane);
                for (var k = 0; k <= TicketNumbers.Count; k++) counts[k] += (int)((word >> (9 * k)) & 511);
            }
        }
        return i;
    }
}
