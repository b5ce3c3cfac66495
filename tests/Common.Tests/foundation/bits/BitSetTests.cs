/*
 * Checks the bit sets that BitHelp.Create picks by size, and the BitHelp calls on a single byte.
 * The main theory writes the same values to a set and to a plain bool array and then compares
 * every bit, so all four classes answer to one model. The other tests cover what that model can't
 * show: error texts, byte layout, untyped positions and out-of-range positions.
 */
using CommonBase;

namespace Common.Tests.Foundation.Bits;

public class BitSetTests
{
    /// <summary>
    /// Backed by int, so a boxed value unboxes to int and can serve as a position; the long-backed
    /// enum below can't.
    /// </summary>
    private enum Flag { A = 0, C = 2, Last = 7 }

    private enum LongFlag : long { A = 1 }

    // size asked -> class, Count, storage bytes (ArrayBit only)
    public static TheoryData<int, Type, int, int> Sizes => new()
    {
        { -3, typeof(Int8Bit), 8, 0 },
        { 0, typeof(Int8Bit), 8, 0 },
        { 5, typeof(Int8Bit), 8, 0 },
        { 8, typeof(Int8Bit), 8, 0 },
        { 9, typeof(Int16Bit), 16, 0 },
        { 16, typeof(Int16Bit), 16, 0 },
        { 17, typeof(Int32Bit), 32, 0 },
        { 32, typeof(Int32Bit), 32, 0 },
        { 33, typeof(ArrayBit), 33, 5 },
        { 40, typeof(ArrayBit), 40, 5 },
        { 100, typeof(ArrayBit), 100, 13 },
    };

    /// <summary>
    /// Sizes up to 32 round up to a whole 8, 16 or 32 bits, and zero or less gives 8. From 33 on,
    /// Count is exactly the size asked and the bytes round up: 33 bits take 5 bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void EverySizeBehavesLikeTheReferenceTable(int size, Type kind, int count, int bytes)
    {
        IBit bits = BitHelp.Create(size);
        Assert.IsType(kind, bits);
        Assert.Equal(count, bits.Count);
        if (bits is ArrayBit ab) Assert.Equal(bytes, ab.GetBytes().Length);

        var reference = new bool[count];
        Assert.True(bits.isZero);
        // The same writes on the set and on a plain array, in every form, then every bit compared.
        for (int step = 0; step < count * 3; step++)
        {
            // 7 shares no factor with any Count in the table, so every run of count steps visits
            // each position once, three times in all. With 8 bits the walk is 3, 2, 1, 0, 7, 6, 5,
            // 4.
            int pos = (step * 7 + 3) % count;
            bool value = step % 3 != 2;
            switch (step % 4)
            {
                case 0: bits.Set(pos, value); break;
                case 1: bits[pos] = value; break;
                case 2: bits.Set((object)pos, value); break;
                default: bits[(object)pos] = value; break;
            }
            reference[pos] = value;
        }
        for (int p = 0; p < count; p++)
        {
            Assert.Equal(reference[p], bits.Get(p));
            Assert.Equal(reference[p], bits[p]);
            Assert.Equal(reference[p], bits.Get((object)p));
        }
        Assert.Equal(!reference.Any(b => b), bits.isZero);

        IBit clone = bits.Clone();
        Assert.IsType(kind, clone);
        // Filling the clone with the opposite of bit 0 would change the original's bit 0 if the
        // two shared storage.
        clone.SetAll(!clone.Get(0));
        Assert.Equal(reference[0], bits.Get(0));

        bits.SetAll(true);
        Assert.All(Enumerable.Range(0, count), p => Assert.True(bits[p]));
        Assert.False(bits.isZero);
        bits.SetZero();
        Assert.True(bits.isZero);
        // Sets every bit first, so that SetAll(false) has something to clear.
        bits.SetAll(true);
        bits.SetAll(false);
        Assert.True(bits.isZero);
    }

    /// <summary>
    /// ArrayBit adds its Count to the text, while the fixed-size classes give only the position.
    /// </summary>
    [Theory]
    [InlineData(8, 8, "Int8Bit Index Range! pos:8")]
    [InlineData(8, -1, "Int8Bit Index Range! pos:-1")]
    [InlineData(16, 16, "Int16Bit Index Range! pos:16")]
    [InlineData(32, 32, "Int32Bit Index Range! pos:32")]
    [InlineData(40, 40, "ArrayBit Index Range! pos:40/40")]
    [InlineData(40, -2, "ArrayBit Index Range! pos:-2/40")]
    public void APositionOutsideRaisesAndChangesNothing(int size, int pos, string message)
    {
        IBit bits = BitHelp.Create(size);
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => bits.Get(pos)).Message);
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => bits.Set(pos, true)).Message);
        Assert.True(bits.isZero);
    }

    /// <summary>
    /// Only the ArrayBit constructor refuses a negative size; BitHelp.Create turns -3 into an
    /// Int8Bit.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-20)]
    [InlineData(int.MinValue)]
    public void ANegativeArraySizeIsARangeError(int size)
        => Assert.Equal("size", Assert.Throws<ArgumentOutOfRangeException>(() => new ArrayBit(size)).ParamName);

    [Fact]
    public void TheStorageLayoutIsTheDocumentedOne()
    {
        var i8 = new Int8Bit();
        // Bit 0 is the lowest, so bit 3 is worth 8, and bit 31 of the Int32Bit is the sign bit.
        i8.Set(3, true);
        Assert.Equal(8, i8.value);
        var i32 = new Int32Bit();
        i32.Set(31, true);
        Assert.True(i32.value < 0);
        Assert.Equal(2, new ArrayBit(16).GetBytes().Length);
        Assert.Equal(3, new ArrayBit(17).GetBytes().Length);
        var a12 = new ArrayBit(12);
        // Bit 10 lies in byte 10 / 8 = 1 at place 10 % 8 = 2, hence 0x04.
        a12.Set(10, true);
        Assert.Equal(new byte[] { 0x00, 0x04 }, a12.GetBytes());
        // SetAll also fills the four spare bits past Count, so the raw bytes can't be used to
        // count set bits.
        a12.SetAll(true);
        Assert.Equal(new byte[] { 0xFF, 0xFF }, a12.GetBytes());
        // The bytes are shared, not copied.
        a12.GetBytes()[0] = 0;
        Assert.False(a12.Get(0));
    }

    [Fact]
    public void UntypedPositionsTakeIntsAndIntEnumsOnly()
    {
        IBit bits = BitHelp.Create(8);
        bits[Flag.C] = true;
        Assert.True(bits.Get(2));
        Assert.True(bits.Get((object)Flag.C));
        bits.Set(Flag.Last, true);
        Assert.True(bits[7]);
        // A position must unbox to int: a long enum or a string raises a cast error, with no
        // conversion or parsing, and null has an error of its own.
        Assert.Throws<InvalidCastException>(() => bits.Get(LongFlag.A));
        Assert.Throws<InvalidCastException>(() => bits.Get("1"));
        Assert.Throws<ArgumentNullException>(() => bits.Get((object)null));
    }

    /// <summary>
    /// Unlike the bit sets, the byte helpers don't raise outside 0 to 7: a read answers false.
    /// </summary>
    [Theory]
    [InlineData(0b0000_0100, 2, true)]
    [InlineData(0b0000_0100, 3, false)]
    [InlineData(0xFF, 8, false)]
    [InlineData(0xFF, -1, false)]
    public void ByteBitsRead(int value, int pos, bool expected) => Assert.Equal(expected, BitHelp.Get((byte)value, pos));

    /// <summary>
    /// The new byte is the return value; a position outside 0 to 7 gives the byte back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, 4)]
    [InlineData(0xFF, 0, false, 0xFE)]
    [InlineData(0x10, 8, true, 0x10)]
    [InlineData(0x10, -1, false, 0x10)]
    public void ByteBitsWrite(int flag, int pos, bool value, int expected)
        => Assert.Equal((byte)expected, BitHelp.Set((byte)flag, pos, value));
}
