namespace Zelq.Game.Economy;

/// <summary>A long that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedLong : IEquatable<ProtectedLong>, IComparable<ProtectedLong>, IComparable, IFormattable
{
    private MaskedBits bits;

    public ProtectedLong(long value) => bits = MaskedBits.Of(Encode(value));


    private static ulong Encode(long value) => (ulong)value;

    /// <summary>The plain value.</summary>
    public readonly long Get() => (long)bits.Bits;

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(long value) => bits = MaskedBits.Of(Encode(value));

    public readonly bool Equals(ProtectedLong other) => Get().Equals(other.Get());
    public override readonly bool Equals(object? obj) => obj is ProtectedLong other && Equals(other);
    public override readonly int GetHashCode() => Get().GetHashCode();
    public readonly int CompareTo(ProtectedLong other) => Get().CompareTo(other.Get());
    public readonly int CompareTo(object? obj) => obj is ProtectedLong other ? CompareTo(other) : Get().CompareTo(obj);
    public override readonly string ToString() => Get().ToString();
    public readonly string ToString(string format) => Get().ToString(format);
    public readonly string ToString(string? format, IFormatProvider? provider) => Get().ToString(format, provider);

    public static implicit operator ProtectedLong(long value) => new(value);
    public static implicit operator long(ProtectedLong value) => value.Get();

    public static ProtectedLong operator +(ProtectedLong a, ProtectedLong b) => new(a.Get() + b.Get());
    public static ProtectedLong operator -(ProtectedLong a, ProtectedLong b) => new(a.Get() - b.Get());
    public static bool operator ==(ProtectedLong a, ProtectedLong b) => a.Get() == b.Get();
    public static bool operator !=(ProtectedLong a, ProtectedLong b) => a.Get() != b.Get();
    public static bool operator <(ProtectedLong a, ProtectedLong b) => a.Get() < b.Get();
    public static bool operator >(ProtectedLong a, ProtectedLong b) => a.Get() > b.Get();
    public static bool operator <=(ProtectedLong a, ProtectedLong b) => a.Get() <= b.Get();
    public static bool operator >=(ProtectedLong a, ProtectedLong b) => a.Get() >= b.Get();
}
