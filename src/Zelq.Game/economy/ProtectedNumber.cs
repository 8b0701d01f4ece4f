using System.Numerics;
using System.Runtime.InteropServices;

namespace Zelq.Game.Economy;

/// <summary>
/// The core of the Protected* numbers: the value's bits are kept only XOR-ed with a random key, so the
/// plain number never sits in memory where a scanner could find it. Each new value gets a fresh key.
/// </summary>
internal readonly struct ProtectedNumber<T> : IEquatable<ProtectedNumber<T>>
    where T : unmanaged, INumber<T>
{
    private readonly ulong masked;
    private readonly ulong key;

    public ProtectedNumber(T value)
    {
        key = (ulong)Random.Shared.NextInt64() ^ ((ulong)Random.Shared.Next() << 63);
        masked = ToBits(value) ^ key;
    }

    public T Value => FromBits(masked ^ key);

    // The raw bytes, not a numeric conversion: a double must come back bit for bit, NaN included.
    private static ulong ToBits(T value)
    {
        ulong bits = 0;
        MemoryMarshal.Write(MemoryMarshal.AsBytes(new Span<ulong>(ref bits)), in value);
        return bits;
    }

    private static T FromBits(ulong bits) => MemoryMarshal.Read<T>(MemoryMarshal.AsBytes(new ReadOnlySpan<ulong>(in bits)));

    public bool Equals(ProtectedNumber<T> other) => Value.Equals(other.Value);
    public override bool Equals(object? obj) => obj is ProtectedNumber<T> other && Equals(other);
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ProtectedNumber<T> other) => Value.CompareTo(other.Value);
    public int CompareTo(object? obj) => Value.CompareTo(obj);
    public override string ToString() => Value.ToString()!;
    public string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    public static ProtectedNumber<T> operator +(ProtectedNumber<T> a, ProtectedNumber<T> b) => new(a.Value + b.Value);
    public static ProtectedNumber<T> operator -(ProtectedNumber<T> a, ProtectedNumber<T> b) => new(a.Value - b.Value);
    public static bool operator ==(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value == b.Value;
    public static bool operator !=(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value != b.Value;
    public static bool operator <(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value < b.Value;
    public static bool operator >(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value > b.Value;
    public static bool operator <=(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value <= b.Value;
    public static bool operator >=(ProtectedNumber<T> a, ProtectedNumber<T> b) => a.Value >= b.Value;
}
