namespace CommonBase;

/// <summary>8 bits in one integer; position p is the bit of weight 2^p of <see cref="value"/>.</summary>
public class Int8Bit : IBit
{
    public byte value;

    public Int8Bit() { }

    public Int8Bit(byte value) => this.value = value;

    public int Count => 8;

    public bool isZero => value == 0;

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
        return (value & (1 << pos)) != 0;
    }

    public void Set(object pos, bool value) => Set(BitHelp.ToPos(pos), value);

    public void Set(int pos, bool value)
    {
        Check(pos);
        if (value) this.value = (byte)(this.value | (1 << pos));
        else this.value = (byte)(this.value & ~(1 << pos));
    }

    public void SetZero() => value = 0;

    public void SetAll(bool value) => this.value = value ? byte.MaxValue : (byte)0;

    public IBit Clone() => new Int8Bit(value);

    private static void Check(int pos)
    {
        if ((uint)pos >= 8) Throw(pos);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Throw(int pos) => throw new IndexOutOfRangeException(string.Format("Int8Bit Index Range! pos:{0}", pos));
}
