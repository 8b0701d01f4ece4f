using System.Security.Cryptography;

namespace Zelq.Server.Lottery;

/// <summary>Draws six distinct numbers from 1 to 49 with the operating system's secure generator.</summary>
public static class WinningNumberGenerator
{
    public static int[] Draw()
    {
        var numbers = new int[TicketNumbers.Count];
        ulong taken = 0;
        for (var i = 0; i < numbers.Length;)
        {
            var n = RandomNumberGenerator.GetInt32(1, TicketNumbers.Highest + 1);
            if ((taken & (1UL << n)) != 0) continue;
            taken |= 1UL << n;
            numbers[i++] = n;
        }
        return numbers;
    }
}
