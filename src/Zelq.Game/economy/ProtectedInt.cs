namespace Zelq.Game.Economy;

/// <summary>An int that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedInt : IEquatable<ProtectedInt>, IComparable<ProtectedInt>, IComparable, IFormattable
{
    private MaskedBits bits;

    public ProtectedInt(int value) => bits = MaskedBits.Of(Encode(value));


    private static ulong Encode(int value) => (ulong)(uint)value;

    /// <summary>The plain value.</summary>
    public readonly int Get() => (int)(uint)bits.Bits;

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(int value) => bits = MaskedBits.Of(Encode(value));

    /// <summary>Replaces the value (under a fresh key).</summary>
    public void Set(int value) => bits = MaskedBits.Of(Encode(value));

    public readonly bool Equals(ProtectedInt other) => Get().Equals(other.Get());
    public override readonly bool Equals(object? obj) => obj is ProtectedInt other && Equals(other);
    public override readonly int GetHashCode() => Get().GetHashCode();
    public readonly int CompareTo(ProtectedInt other) => Get().CompareTo(other.Get());
    public readonly int CompareTo(object? obj) => obj is ProtectedInt other ? CompareTo(other) : Get().CompareTo(obj);
    public override readonly string ToString() => Get().ToString();
    public readonly string ToString(string format) => Get().ToString(format);
    public readonly string ToString(string? format, IFormatProvider? provider) => Get().ToString(format, provider);

    public static implicit operator ProtectedInt(int value) => new(value);
    public static implicit operator int(ProtectedInt value) => value.Get();

    public static ProtectedInt operator +(ProtectedInt a, ProtectedInt b) => new(a.Get() + b.Get());
    public static ProtectedInt operator -(ProtectedInt a, ProtectedInt b) => new(a.Get() - b.Get());
    public static bool operator ==(ProtectedInt a, ProtectedInt b) => a.Get() == b.Get();
    public static bool operator !=(ProtectedInt a, ProtectedInt b) => a.Get() != b.Get();
    public static bool operator <(ProtectedInt a, ProtectedInt b) => a.Get() < b.Get();
    public static bool operator >(ProtectedInt a, ProtectedInt b) => a.Get() > b.Get();
    public static bool operator <=(ProtectedInt a, ProtectedInt b) => a.Get() <= b.Get();
    public static bool operator >=(ProtectedInt a, ProtectedInt b) => a.Get() >= b.Get();
}
