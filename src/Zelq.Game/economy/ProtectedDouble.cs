/*
 * Wraps a ProtectedNumber of double, which does the masking, and forwards comparisons, formatting
 * and arithmetic to it. A plain double enters through the constructor, Recreate or the implicit
 * conversion and leaves through Get. The operators unmask their operands to calculate, and a sum
 * or difference is masked again under its own key. Because this is a mutable struct, Recreate
 * changes only the copy it is called on.
 */
namespace Zelq.Game.Economy;

/// <summary>A double that is kept in memory only in masked form; it behaves like the plain number.
/// Assigning copies it, key and all; <see cref="Recreate"/> re-keys.</summary>
public struct ProtectedDouble : IEquatable<ProtectedDouble>, IComparable<ProtectedDouble>, IComparable, IFormattable
{
    private ProtectedNumber<double> number;

    public ProtectedDouble(double value) => number = new(value);

    /// <summary>
    /// Takes a result that is already masked, so the operators need not unmask and mask it again.
    /// </summary>
    private ProtectedDouble(ProtectedNumber<double> number) => this.number = number;

    /// <summary>The plain value.</summary>
    public readonly double Get() => number.Value;

    /// <summary>Stores <paramref name="value"/> under a fresh key.</summary>
    public void Recreate(double value) => number = new(value);

    /// <summary>
    /// Follows double.Equals, so NaN equals NaN here, while the == operator gives false for that
    /// pair.
    /// </summary>
    public readonly bool Equals(ProtectedDouble other) => number.Equals(other.number);
    public override readonly bool Equals(object? obj) => obj is ProtectedDouble other && Equals(other);
    public override readonly int GetHashCode() => number.GetHashCode();
    public readonly int CompareTo(ProtectedDouble other) => number.CompareTo(other.number);
    /// <summary>
    /// A boxed plain double is compared by value and null counts as smaller; another type throws
    /// ArgumentException.
    /// </summary>
    public readonly int CompareTo(object? obj) => obj is ProtectedDouble other ? CompareTo(other) : number.CompareTo(obj);
    public override readonly string ToString() => number.ToString();
    public readonly string ToString(string format) => number.ToString(format, null);
    public readonly string ToString(string? format, IFormatProvider? provider) => number.ToString(format, provider);

    public static implicit operator ProtectedDouble(double value) => new(value);
    public static implicit operator double(ProtectedDouble value) => value.Get();

    public static ProtectedDouble operator +(ProtectedDouble a, ProtectedDouble b) => new(a.number + b.number);
    public static ProtectedDouble operator -(ProtectedDouble a, ProtectedDouble b) => new(a.number - b.number);
    /// <summary>
    /// Compares exactly, without tolerance: 0.1 + 0.2 does not equal 0.3.
    /// </summary>
    public static bool operator ==(ProtectedDouble a, ProtectedDouble b) => a.number == b.number;
    public static bool operator !=(ProtectedDouble a, ProtectedDouble b) => a.number != b.number;
    public static bool operator <(ProtectedDouble a, ProtectedDouble b) => a.number < b.number;
    public static bool operator >(ProtectedDouble a, ProtectedDouble b) => a.number > b.number;
    public static bool operator <=(ProtectedDouble a, ProtectedDouble b) => a.number <= b.number;
    public static bool operator >=(ProtectedDouble a, ProtectedDouble b) => a.number >= b.number;
}
