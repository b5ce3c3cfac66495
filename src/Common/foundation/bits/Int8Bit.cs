namespace CommonBase;

/// <summary>8 bits in one integer; position p is the bit of weight 2^p of <see cref="IntBit{T}.value"/>.</summary>
public class Int8Bit : IntBit<byte>
{
    public Int8Bit() { }

    public Int8Bit(byte value) : base(value) { }

    public override IBit Clone() => new Int8Bit(value);
}
