using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelq.Game.Fairness;

/// <summary>
/// The hashes a player's copy of the game checks a draw with: ticket leaves, tree nodes and inclusion
/// proofs. Written apart from the server on purpose, from the published rules alone.
/// </summary>
public static class DrawHashes
{
    public static byte[] Leaf(long ticketId, IReadOnlyList<int> numbers)
    {
        var sorted = numbers.Order().ToArray();
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(ticketId.ToString(CultureInfo.InvariantCulture))) { 0x1F };
        foreach (var n in sorted)
        {
            if (n is < 1 or > 255) throw new ArgumentOutOfRangeException(nameof(numbers), "A ticket number must fit one byte.");
            bytes.Add((byte)n);
        }
        return [.. bytes];
    }

    public static byte[] LeafHash(ReadOnlySpan<byte> leaf)
    {
        var input = new byte[leaf.Length + 1];
        leaf.CopyTo(input.AsSpan(1));
        return SHA256.HashData(input);
    }

    public static byte[] NodeHash(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right)
    {
        var input = new byte[65];
        input[0] = 0x01;
        left.CopyTo(input.AsSpan(1));
        right.CopyTo(input.AsSpan(33));
        return SHA256.HashData(input);
    }

    /// <summary>Whether <paramref name="path"/> leads from the leaf at <paramref name="index"/> to <paramref name="root"/> in a tree of <paramref name="size"/> leaves.</summary>
    public static bool VerifyInclusion(byte[] leafHash, long index, long size, IReadOnlyList<byte[]> path, ReadOnlySpan<byte> root)
    {
        if (index < 0 || index >= size) return false;
        var fn = index;
        var sn = size - 1;
        var r = leafHash;
        foreach (var p in path)
        {
            if (p.Length != 32 || sn == 0) return false;
            if ((fn & 1) == 1 || fn == sn)
            {
                r = NodeHash(p, r);
                while ((fn & 1) == 0 && fn != 0)
                {
                    fn >>= 1;
                    sn >>= 1;
                }
            }
            else
            {
                r = NodeHash(r, p);
            }
            fn >>= 1;
            sn >>= 1;
        }
        return sn == 0 && r.AsSpan().SequenceEqual(root);
    }

    /// <summary>Parses lowercase or uppercase hex; null when it is not hex.</summary>
    public static byte[]? FromHex(string? hex)
    {
        if (hex is null || hex.Length % 2 != 0) return null;
        try
        {
            return Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
