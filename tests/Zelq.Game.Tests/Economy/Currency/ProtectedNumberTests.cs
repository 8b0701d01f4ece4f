/*
 * Checks the protected int, long and double through their public operations and, for the int,
 * through the raw bytes of the struct. One theory feeds edge values through construction, Get, the
 * cast and Set while scanning memory for the plain number. The others check that arithmetic,
 * ordering, equality and hashing follow the number held, even though two structs holding the same
 * number differ in memory.
 */
using System.Runtime.InteropServices;
using Zelq.Game.Economy;

namespace Zelq.Game.Tests.Economy.Currency;

public class ProtectedNumberTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_round_trips_and_never_holds_the_plain_value(int value)
    {
        var p = new ProtectedInt(value);
        Assert.Equal(value, p.Get());
        Assert.Equal(value, (int)p);
        var raw = MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref p, 1)).ToArray();
        // Going through uint stops sign extension: -1 becomes 0x00000000FFFFFFFF, the form an int
        // widened without its sign would take in an 8-byte slot.
        var plain = (ulong)(uint)value;
        for (int i = 0; i + 8 <= raw.Length; i += 8)
            Assert.NotEqual(plain, BitConverter.ToUInt64(raw, i));
        p.Set(value / 2);
        Assert.Equal(value / 2, p.Get());
    }

    [Fact]
    public void Long_and_double_behave_like_their_numbers()
    {
        ProtectedLong a = 5_000_000_000L, b = 3L;
        Assert.Equal(5_000_000_003L, (a + b).Get());
        Assert.Equal(4_999_999_997L, (long)(a - b));
        Assert.True(a > b && b < a && a >= new ProtectedLong(5_000_000_000L) && b <= 3L && a != b);
        Assert.Equal(new ProtectedLong(3L), b);
        Assert.Equal(b.GetHashCode(), new ProtectedLong(3L).GetHashCode());

        ProtectedDouble d = 0.1;
        d.Recreate(-2.5);
        Assert.Equal(-2.5, d.Get());
        Assert.Equal("-2.50", d.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, d.CompareTo(new ProtectedDouble(-2.5)));
        Assert.Equal(double.NaN, new ProtectedDouble(double.NaN).Get());
    }

    [Fact]
    public void Two_guards_of_one_number_use_different_keys()
    {
        var a = new ProtectedInt(42);
        var b = new ProtectedInt(42);
        var ra = MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref a, 1)).ToArray();
        var rb = MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref b, 1)).ToArray();
        // The bytes differ though both hold 42, so equality has to compare decoded values, not
        // memory.
        Assert.NotEqual(ra, rb);
        Assert.True(a == b);
    }
}
