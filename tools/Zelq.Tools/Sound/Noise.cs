namespace Zelq.Tools.Sound;

/// <summary>White noise from a seeded generator of our own, so every render gives the same samples.</summary>
internal sealed class Noise(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A uniform value in [−1, 1).</summary>
    public double Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        ulong x = state * 0x2545F4914F6CDD1DUL;
        return (x >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>A uniform value in [0, 1).</summary>
    public double Unit() => (Next() + 1.0) * 0.5;
}
