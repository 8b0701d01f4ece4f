/*
 * Checks a ticket's numbers and converts them between list, packed and mask forms. Packing and
 * masking check nothing themselves and rely on the rules AreValid tests. SettlementCalculator ANDs
 * a ticket's mask with the winning numbers' mask and counts the bits left, which gives the hits.
 */
namespace Zelq.Server.Lottery;

/// <summary>
/// Six numbers packed in pick order into one integer (6 bits each), and their bit mask for
/// counting hits with a single population count.
/// </summary>
public static class TicketNumbers
{
    public const int Count = 6;
    public const int Highest = 49;

    public static bool AreValid(IReadOnlyList<int>? numbers)
    {
        if (numbers is null || numbers.Count != Count) return false;
        ulong seen = 0;
        foreach (var n in numbers)
        {
            if (n < 1 || n > Highest) return false;
            var bit = 1UL << n;
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    /// <summary>
    /// The first pick takes the lowest 6 bits: 1 then 2 gives 1 + (2 &lt;&lt; 6) = 129. Six numbers
    /// fill 36 bits, and 49 fits below the 6-bit limit of 63.
    /// </summary>
    public static long Pack(IReadOnlyList<int> numbers)
    {
        long packed = 0;
        for (var i = 0; i < numbers.Count; i++) packed |= (long)numbers[i] << (6 * i);
        return packed;
    }

    public static int[] Unpack(long packed)
    {
        var numbers = new int[Count];
        for (var i = 0; i < Count; i++) numbers[i] = (int)((packed >> (6 * i)) & 63);
        return numbers;
    }

    /// <summary>
    /// A slot holding 0 sets bit 0, which no valid winning number uses, so it adds no hit.
    /// </summary>
    public static ulong MaskOfPacked(long packed)
    {
        ulong mask = 0;
        for (var i = 0; i < Count; i++) mask |= 1UL << (int)((packed >> (6 * i)) & 63);
        return mask;
    }

    public static ulong Mask(IEnumerable<int> numbers)
    {
        ulong mask = 0;
        foreach (var n in numbers) mask |= 1UL << n;
        return mask;
    }
}
