namespace CommonBase;

/// <summary>32 bits in one integer; position p is the bit of weight 2^p of <see cref="IntBit{T}.value"/>.</summary>
public class Int32Bit : IntBit<int>
{
    public Int32Bit() { }

    public Int32Bit(int value) : base(value) { }

    public override IBit Clone() => new Int32Bit(value);
}
