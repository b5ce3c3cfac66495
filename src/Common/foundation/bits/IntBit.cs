/*
 * Implements a bit set on a single integer field, leaving Clone to the subclass. Indexers and
 * untyped overloads lead to Get(int) or Set(int, bool), which check the position and then apply a
 * one-bit mask. The field is public, so assigning it replaces all bits at once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace CommonBase;

/// <summary>Bits held in one integer of type <typeparamref name="T"/>; position p is the bit of weight 2^p of
/// <see cref="value"/>. <see cref="Count"/> is the width of <typeparamref name="T"/>.</summary>
public abstract class IntBit<T> : IBit where T : unmanaged, IBinaryInteger<T>
{
    public T value;

    protected IntBit() { }

    protected IntBit(T value) => this.value = value;

    public int Count => Unsafe.SizeOf<T>() * 8;

    public bool isZero => value == T.Zero;

    public bool this[int pos]
    {
        get => Get(pos);
        set => Set(pos, value);
    }

    public bool this[object pos]
    {
        get => Get(pos);
        set => Set(pos, value);
    }

    public bool Get(object v) => Get(BitHelp.ToPos(v));

    public bool Get(int pos)
    {
        Check(pos);
        // Tests for inequality, not for above zero: with int, position 31 gives a negative mask.
        return (value & (T.One << pos)) != T.Zero;
    }

    public void Set(object pos, bool value) => Set(BitHelp.ToPos(pos), value);

    public void Set(int pos, bool value)
    {
        Check(pos);
        if (value) this.value |= T.One << pos;
        else this.value &= ~(T.One << pos);
    }

    public void SetZero() => value = T.Zero;

    public void SetAll(bool value) => this.value = value ? T.AllBitsSet : T.Zero;

    public abstract IBit Clone();

    private static void Check(int pos)
    {
        // The check must come before the shift, since an int shift uses only the low five bits of
        // its count: position 32 would otherwise reach bit 0.
        if ((uint)pos >= (uint)(Unsafe.SizeOf<T>() * 8)) Throw(pos);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Throw(int pos) =>
        throw new IndexOutOfRangeException(string.Format("Int{0}Bit Index Range! pos:{1}", Unsafe.SizeOf<T>() * 8, pos));
}
