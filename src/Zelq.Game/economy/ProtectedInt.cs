/*
 * Gives an int masked storage by delegating to a ProtectedNumber of int. Values come in through
 * the constructor, Recreate, Set or the implicit conversion, and Recreate and Set do the same
 * work. Comparisons and hashes use the unmasked values, so two instances holding 5 under different
 * keys are equal. Both mutators act on the variable itself; calling them on a copy leaves the
 * source unchanged.
 */
namespace Zelq.Game.Economy;

/// <summary>An int that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedInt : IEquatable<ProtectedInt>, IComparable<ProtectedInt>, IComparable, IFormattable
{
    private ProtectedNumber<int> number;

    public ProtectedInt(int value) => number = new(value);

    private ProtectedInt(ProtectedNumber<int> number) => this.number = number;

    /// <summary>The plain value.</summary>
    public readonly int Get() => number.Value;

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(int value) => number = new(value);

    /// <summary>Replaces the value (under a fresh key).</summary>
    public void Set(int value) => number = new(value);

    public readonly bool Equals(ProtectedInt other) => number.Equals(other.number);
    /// <summary>
    /// A boxed plain int is not equal here even when the numbers match, although CompareTo below
    /// accepts one.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is ProtectedInt other && Equals(other);
    /// <summary>
    /// Hashes the plain value rather than the masked bits, as equal numbers must share a hash code
    /// whatever their keys.
    /// </summary>
    public override readonly int GetHashCode() => number.GetHashCode();
    public readonly int CompareTo(ProtectedInt other) => number.CompareTo(other.number);
    public readonly int CompareTo(object? obj) => obj is ProtectedInt other ? CompareTo(other) : number.CompareTo(obj);
    public override readonly string ToString() => number.ToString();
    public readonly string ToString(string format) => number.ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? provider) => number.ToString(format, provider);

    /// <summary>
    /// Lets plain ints mix with protected ones: in p + 1 the 1 is wrapped first, and the result is
    /// a ProtectedInt.
    /// </summary>
    public static implicit operator ProtectedInt(int value) => new(value);
    public static implicit operator int(ProtectedInt value) => value.Get();

    /// <summary>
    /// Overflow wraps in C#'s default unchecked context: int.MaxValue + 1 gives int.MinValue.
    /// </summary>
    public static ProtectedInt operator +(ProtectedInt a, ProtectedInt b) => new(a.number + b.number);
    public static ProtectedInt operator -(ProtectedInt a, ProtectedInt b) => new(a.number - b.number);
    public static bool operator ==(ProtectedInt a, ProtectedInt b) => a.number == b.number;
    public static bool operator !=(ProtectedInt a, ProtectedInt b) => a.number != b.number;
    public static bool operator <(ProtectedInt a, ProtectedInt b) => a.number < b.number;
    public static bool operator >(ProtectedInt a, ProtectedInt b) => a.number > b.number;
    public static bool operator <=(ProtectedInt a, ProtectedInt b) => a.number <= b.number;
    public static bool operator >=(ProtectedInt a, ProtectedInt b) => a.number >= b.number;
}
