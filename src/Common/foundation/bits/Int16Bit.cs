namespace CommonBase;

/// <summary>16 bits in one integer; position p is the bit of weight 2^p of <see cref="IntBit{T}.value"/>.</summary>
public class Int16Bit : IntBit<ushort>
{
    public Int16Bit() { }

    public Int16Bit(ushort value) : base(value) { }

    public override IBit Clone() => new Int16Bit(value);
}
