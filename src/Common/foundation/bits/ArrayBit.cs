/*
 * Keeps a bit set of any length in a byte array, eight positions to a byte. Indexers and untyped
 * overloads all end in Get(int) or Set(int, bool), which check the position against size before
 * touching the storage, while isZero, SetZero and SetAll work on whole bytes.
 */
namespace CommonBase;

/// <summary>Any number of bits over a byte array; position p is bit p mod 8 (0 the lowest) of byte p div 8.</summary>
public class ArrayBit : IBit
{
    public int size;
    public byte[] bytes;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="size"/> is negative.</exception>
    public ArrayBit(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        this.size = size;
        // Rounds up to whole bytes: 8 bits take 1 byte, 9 take 2 and 0 take none.
        bytes = new byte[size / 8 + (size % 8 != 0 ? 1 : 0)];
    }

    /// <summary>
    /// Copies the bytes, so later changes to either set do not reach the other.
    /// </summary>
    public ArrayBit(ArrayBit bit)
    {
        size = bit.size;
        bytes = new byte[bit.bytes.Length];
        Buffer.BlockCopy(bit.bytes, 0, bytes, 0, bytes.Length);
    }

    public int Count => size;

    public bool isZero
    {
        get
        {
            // Bits past size count too: with size 9, SetAll(true) and then clearing 0 to 8 leaves
            // 0xFE in the second byte, and the answer is false.
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] != 0) return false;
            return true;
        }
    }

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

    /// <summary>The storage itself, not a copy: changes through either side are shared.</summary>
    public byte[] GetBytes() => bytes;

    public bool Get(object v) => Get(BitHelp.ToPos(v));

    public bool Get(int pos)
    {
        Check(pos);
        // Position 10 reads byte 1 with mask 1 << 2 = 4.
        return (bytes[pos >> 3] & (1 << (pos & 7))) != 0;
    }

    public void Set(object pos, bool value) => Set(BitHelp.ToPos(pos), value);

    public void Set(int pos, bool value)
    {
        Check(pos);
        if (value) bytes[pos >> 3] |= (byte)(1 << (pos & 7));
        else bytes[pos >> 3] &= (byte)~(1 << (pos & 7));
    }

    public void SetZero() => Array.Clear(bytes);

    public void SetAll(bool value)
    {
        if (value) Array.Fill(bytes, (byte)0xFF);
        else SetZero();
    }

    public IBit Clone() => new ArrayBit(this);

    private void Check(int pos)
    {
        // The cast turns a negative position into a huge one, so one comparison rejects both ends.
        if ((uint)pos >= (uint)size) Throw(pos, size);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Throw(int pos, int size)
        => throw new IndexOutOfRangeException(string.Format("ArrayBit Index Range! pos:{0}/{1}", pos, size));
}
