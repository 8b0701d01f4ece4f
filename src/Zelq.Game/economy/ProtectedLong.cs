/*
 * Keeps a long in a ProtectedNumber of long and passes every operation on to it. The implicit
 * conversions let it stand where a plain long is expected, and each conversion out unmasks the
 * value into an ordinary local or argument. Addition and subtraction return a newly keyed instance
 * and leave both operands as they were. Ordering and equality look at the numbers, never at the
 * keys.
 */
namespace Zelq.Game.Economy;

/// <summary>A long that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedLong : IEquatable<ProtectedLong>, IComparable<ProtectedLong>, IComparable, IFormattable
{
    private ProtectedNumber<long> number;

    public ProtectedLong(long value) => number = new(value);

    private ProtectedLong(ProtectedNumber<long> number) => this.number = number;

    /// <summary>The plain value.</summary>
    public readonly long Get() => number.Value;

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(long value) => number = new(value);

    public readonly bool Equals(ProtectedLong other) => number.Equals(other.number);
    public override readonly bool Equals(object? obj) => obj is ProtectedLong other && Equals(other);
    public override readonly int GetHashCode() => number.GetHashCode();
    public readonly int CompareTo(ProtectedLong other) => number.CompareTo(other.number);
    /// <summary>
    /// The boxed value must be a ProtectedLong or a long; a boxed int throws ArgumentException, and
    /// null counts as smaller.
    /// </summary>
    public readonly int CompareTo(object? obj) => obj is ProtectedLong other ? CompareTo(other) : number.CompareTo(obj);
    public override readonly string ToString() => number.ToString();
    public readonly string ToString(string format) => number.ToString(format, null);
    /// <summary>
    /// A null provider means the current culture, which can change separators in the text.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? provider) => number.ToString(format, provider);

    public static implicit operator ProtectedLong(long value) => new(value);
    /// <summary>
    /// Also allows assignment to a double, which loses precision above 2^53: 9007199254740993
    /// becomes 9007199254740992.
    /// </summary>
    public static implicit operator long(ProtectedLong value) => value.Get();

    public static ProtectedLong operator +(ProtectedLong a, ProtectedLong b) => new(a.number + b.number);
    /// <summary>
    /// Wraps below the range in the default unchecked context: long.MinValue - 1 gives
    /// long.MaxValue.
    /// </summary>
    public static ProtectedLong operator -(ProtectedLong a, ProtectedLong b) => new(a.number - b.number);
    public static bool operator ==(ProtectedLong a, ProtectedLong b) => a.number == b.number;
    public static bool operator !=(ProtectedLong a, ProtectedLong b) => a.number != b.number;
    public static bool operator <(ProtectedLong a, ProtectedLong b) => a.number < b.number;
    public static bool operator >(ProtectedLong a, ProtectedLong b) => a.number > b.number;
    public static bool operator <=(ProtectedLong a, ProtectedLong b) => a.number <= b.number;
    public static bool operator >=(ProtectedLong a, ProtectedLong b) => a.number >= b.number;
}
