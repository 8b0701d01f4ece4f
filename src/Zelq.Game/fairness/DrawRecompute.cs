/*
 * Derives again, from published inputs alone, what a draw must have produced: the picked numbers,
 * the payout per hit count and the beacon round. DrawVerifier compares these answers with the
 * published record. The methods share no state and do not call each other. Their byte layout,
 * rounding and time rules must stay exactly as they are, because a small change can make an honest
 * draw fail.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Zelq.Game.Fairness;

/// <summary>Recomputes a draw's numbers, prize tiers and beacon round from published inputs.</summary>
public static class DrawRecompute
{
    public static int[] Numbers(byte[] seed, string eventId, string ticketsRoot, string beaconHex, int poolSize, int pickCount)
    {
        if (poolSize < 1 || pickCount < 0 || pickCount > poolSize) throw new ArgumentOutOfRangeException(nameof(pickCount));
        var pool = Enumerable.Range(1, poolSize).ToList();
        var picks = new int[pickCount];
        var prefix = "zelq-draw/v1|" + eventId + "|" + ticketsRoot + "|" + beaconHex + "|";
        var block = Array.Empty<byte>();
        var used = 0;
        var j = 0;
        uint NextWord()
        {
            // One HMAC block is 32 bytes and gives eight words, so the ninth call hashes the
            // prefix with the next counter. The empty starting block makes the first call compute
            // block 0.
            if (used == block.Length)
            {
                block = HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes(prefix + j.ToString(CultureInfo.InvariantCulture)));
                j++;
                used = 0;
            }
            var word = BinaryPrimitives.ReadUInt32BigEndian(block.AsSpan(used));
            used += 4;
            return word;
        }
        for (var i = 0; i < pickCount; i++)
        {
            var m = (ulong)pool.Count;
            // Words at or above the largest multiple of m are redrawn, since a plain modulo would
            // favour low positions. With m = 45 the limit is 4294967265, so the top 31 words are
            // rejected.
            var limit = (1UL << 32) - (1UL << 32) % m;
            ulong u = NextWord();
            while (u >= limit) u = NextWord();
            var at = (int)(u % m);
            picks[i] = pool[at];
            pool.RemoveAt(at);
        }
        return picks;
    }

    /// <summary>
    /// Each share's tier: the tickets with that many hits split floor(prize pool × share) evenly in whole
    /// units; what does not divide stays unpaid.
    /// </summary>
    public static List<FairTier> Tiers(IReadOnlyList<int> numbers, IEnumerable<FairTicket> tickets, long prizePool, IReadOnlyList<FairShare> shares)
    {
        ulong winning = 0;
        foreach (var n in numbers) winning |= 1UL << n;
        var counts = new long[65];
        foreach (var t in tickets)
        {
            ulong mask = 0;
            foreach (var n in t.numbers) mask |= 1UL << n;
            counts[BitOperations.PopCount(mask & winning)]++;
        }
        return shares.OrderByDescending(s => s.hits).Where(s => s.hits is >= 0 and <= 64).Select(s =>
        {
            // A prize pool of 1000 with share 0.5 gives 500; three winners get 166 each and 2
            // stays unpaid.
            var pool = (long)Math.Floor(prizePool * s.share);
            var winners = counts[s.hits];
            return new FairTier { hits = s.hits, winners = winners, prizeEach = winners == 0 ? 0 : pool / winners };
        }).ToList();
    }

    /// <summary>The first beacon round published strictly after <paramref name="registrationEnd"/>.</summary>
    public static long BeaconRound(long genesisTime, long period, DateTimeOffset registrationEnd)
    {
        if (period < 1) throw new ArgumentOutOfRangeException(nameof(period));
        var genesis = DateTimeOffset.FromUnixTimeSeconds(genesisTime);
        if (genesis > registrationEnd) return 1;
        // Round 1 falls at genesis itself. With genesis 1000 and period 30, an end at 1029 gives 0
        // + 2, round 2 at 1030; an end at exactly 1030 gives round 3.
        return (registrationEnd - genesis).Ticks / (period * TimeSpan.TicksPerSecond) + 2;
    }
}
