namespace Zelq.Game.Economy;

/// <summary>A double that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedDouble : IEquatable<ProtectedDouble>, IComparable<ProtectedDouble>, IComparable, IFormattable
{
    private MaskedBits bits;

    public ProtectedDouble(double value) => bits = MaskedBits.Of(Encode(value));


    private static ulong Encode(double value) => (ulong)BitConverter.DoubleToInt64Bits(value);

    /// <summary>The plain value.</summary>
    public readonly double Get() => BitConverter.Int64BitsToDouble((long)bits.Bits);

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(double value) => bits = MaskedBits.Of(Encode(value));

    public readonly bool Equals(ProtectedDouble other) => Get().Equals(other.Get());
    public override readonly bool Equals(object? obj) => obj is ProtectedDouble other && Equals(other);
    public override readonly int GetHashCode() => Get().GetHashCode();
    public readonly int CompareTo(ProtectedDouble other) => Get().CompareTo(other.Get());
    public readonly int CompareTo(object? obj) => obj is ProtectedDouble other ? CompareTo(other) : Get().CompareTo(obj);
    public override readonly string ToString() => Get().ToString();
    public readonly string ToString(string format) => Get().ToString(format);
    public readonly string ToString(string? format, IFormatProvider? provider) => Get().ToString(format, provider);

    public static implicit operator ProtectedDouble(double value) => new(value);
    public static implicit operator double(ProtectedDouble value) => value.Get();

    public static ProtectedDouble operator +(ProtectedDouble a, ProtectedDouble b) => new(a.Get() + b.Get());
    public static ProtectedDouble operator -(ProtectedDouble a, ProtectedDouble b) => new(a.Get() - b.Get());
    public static bool operator ==(ProtectedDouble a, ProtectedDouble b) => a.Get() == b.Get();
    public static bool operator !=(ProtectedDouble a, ProtectedDouble b) => a.Get() != b.Get();
    public static bool operator <(ProtectedDouble a, ProtectedDouble b) => a.Get() < b.Get();
    public static bool operator >(ProtectedDouble a, ProtectedDouble b) => a.Get() > b.Get();
    public static bool operator <=(ProtectedDouble a, ProtectedDouble b) => a.Get() <= b.Get();
    public static bool operator >=(ProtectedDouble a, ProtectedDouble b) => a.Get() >= b.Get();
}
