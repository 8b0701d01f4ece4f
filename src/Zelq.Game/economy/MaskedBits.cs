namespace Zelq.Game.Economy;

/// <summary>
/// Sixty-four bits kept only XOR-ed with a random key, so the plain number never sits in memory where a
/// scanner could find it. Each new value gets a fresh key.
/// </summary>
internal readonly struct MaskedBits
{
    private readonly ulong masked;
    private readonly ulong key;

    private MaskedBits(ulong masked, ulong key)
    {
        this.masked = masked;
        this.key = key;
    }

    public static MaskedBits Of(ulong bits)
    {
        ulong key = (ulong)Random.Shared.NextInt64() ^ ((ulong)Random.Shared.Next() << 63);
        return new MaskedBits(bits ^ key, key);
    }

    public ulong Bits => masked ^ key;
}
