/*
 * Draws pickCount distinct numbers from 1 to poolSize, in draw order, with equal inputs giving
 * equal picks. Derive consumes 32-bit words from a WordStream, which computes a new HMAC block
 * under an increasing counter whenever its 32 bytes run out.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelq.Server.Fairness;

/// <summary>
/// The winning numbers as a function of the seed, the event, the ticket root and the beacon: HMAC blocks
/// read as big-endian words, each pick taken from the remaining pool without modulo bias.
/// </summary>
public static class DrawNumbers
{
    public const string Domain = "zelq-draw/v1";

    public static int[] Derive(ReadOnlySpan<byte> seed, string eventId, string ticketsRoot, string beaconHex, int poolSize, int pickCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(poolSize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pickCount, poolSize);
        var pool = new List<int>(poolSize);
        for (var n = 1; n <= poolSize; n++) pool.Add(n);
        var picks = new int[pickCount];
        var words = new WordStream(seed.ToArray(), $"{Domain}|{eventId}|{ticketsRoot}|{beaconHex}|");
        for (var i = 0; i < pickCount; i++)
        {
            var m = (uint)pool.Count;
            // Largest multiple of m within 2^32; words at or above it are redrawn. For m = 10 the
            // limit is 4294967290, so the top six words are skipped and each remainder stays
            // equally likely.
            var limit = (1UL << 32) - ((1UL << 32) % m);
            var u = words.Next();
            while (u >= limit) u = words.Next();
            var at = (int)(u % m);
            picks[i] = pool[at];
            // Keeps the rest ascending; a swap-removal would change which number later words
            // select.
            pool.RemoveAt(at);
        }
        return picks;
    }

    private sealed class WordStream(byte[] key, string prefix)
    {
        private readonly byte[] block = new byte[32];
        private int blockIndex = -1;
        /// <summary>
        /// Starts at the block's end so the first Next computes block 0.
        /// </summary>
        private int offset = 32;

        public ulong Next()
        {
            if (offset == block.Length)
            {
                blockIndex++;
                var message = Encoding.UTF8.GetBytes(prefix + blockIndex.ToString(CultureInfo.InvariantCulture));
                HMACSHA256.HashData(key, message, block);
                offset = 0;
            }
            var word = BinaryPrimitives.ReadUInt32BigEndian(block.AsSpan(offset, 4));
            offset += 4;
            return word;
        }
    }
}
