using System.Security.Cryptography;

namespace Zelq.Server.Fairness;

/// <summary>The secret an event's numbers grow from, and the commitment published while it stays secret.</summary>
public static class DrawSeed
{
    public const int Length = 32;

    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(Length);

    public static string Commitment(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(SHA256.HashData(seed));
}
