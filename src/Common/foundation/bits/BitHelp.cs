namespace CommonBase;

/// <summary>Makes bit sets of the smallest fitting kind, and reads and writes single bits of a byte.</summary>
public static class BitHelp
{
    /// <summary>An all-clear set: up to 8 bits (zero and negative sizes too) an <see cref="Int8Bit"/>, up to 16 an
    /// <see cref="Int16Bit"/>, up to 32 an <see cref="Int32Bit"/>, above that an <see cref="ArrayBit"/> of exactly
    /// <paramref name="size"/> bits.</summary>
    public static IBit Create(int size)
    {
        if (size <= 8) return new Int8Bit();
        if (size <= 16) return new Int16Bit();
        if (size <= 32) return new Int32Bit();
        return new ArrayBit(size);
    }

    /// <summary>Whether bit <paramref name="pos"/> (0 to 7) of <paramref name="value"/> is set; false outside.</summary>
    public static bool Get(byte value, int pos) => (uint)pos < 8 && (value & (1 << pos)) != 0;

    /// <summary><paramref name="flag"/> with bit <paramref name="pos"/> (0 to 7) set or cleared; unchanged outside.</summary>
    public static byte Set(byte flag, int pos, bool value)
    {
        if ((uint)pos >= 8) return flag;
        return value ? (byte)(flag | (1 << pos)) : (byte)(flag & ~(1 << pos));
    }

    /// <summary>The int held by an untyped position: an int or an enum value over int.</summary>
    internal static int ToPos(object v)
    {
        if (v == null) throw new ArgumentNullException(nameof(v));
        if (v is int i) return i;
        if (v is Enum && Enum.GetUnderlyingType(v.GetType()) == typeof(int)) return (int)v;
        throw new InvalidCastException("bit position must be an int or an int enum, not " + v.GetType().Name);
    }
}
