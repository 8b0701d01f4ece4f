using System.Globalization;

namespace Zelq.Server.Fairness;

/// <summary>A ticket as a leaf of the ticket tree: its decimal id, 0x1F, then its six numbers ascending, one byte each.</summary>
public static class TicketLeaf
{
    public const byte Separator = 0x1F;

    /// <summary>The longest leaf: twenty digits, the separator and six numbers.</summary>
    public const int MaxLength = 20 + 1 + 6;

    /// <summary>Writes the leaf into <paramref name="buffer"/> (at least <see cref="MaxLength"/> bytes) and returns its length.</summary>
    public static int Write(long ticketId, ReadOnlySpan<int> numbers, Span<byte> buffer)
    {
        if (numbers.Length != 6) throw new ArgumentException("A ticket has six numbers.", nameof(numbers));
        if (!ticketId.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture))
            throw new ArgumentException("The buffer is too small.", nameof(buffer));
        buffer[written++] = Separator;
        Span<int> sorted = stackalloc int[numbers.Length];
        numbers.CopyTo(sorted);
        sorted.Sort();
        foreach (var n in sorted)
        {
            if (n is < 1 or > 255) throw new ArgumentOutOfRangeException(nameof(numbers), "A ticket number does not fit one byte.");
            buffer[written++] = (byte)n;
        }
        return written;
    }

    public static byte[] Bytes(long ticketId, ReadOnlySpan<int> numbers)
    {
        Span<byte> buffer = stackalloc byte[MaxLength];
        var length = Write(ticketId, numbers, buffer);
        return buffer[..length].ToArray();
    }
}
