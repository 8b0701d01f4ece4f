using System.Numerics;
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
        for (var i = 0; i < packed.Length; i++)
        {
            var h = (byte)BitOperations.PopCount(TicketNumbers.MaskOfPacked(packed[i]) & winMask);
            hits[i] = h;
            counts[h]++;
        }
    }
}
