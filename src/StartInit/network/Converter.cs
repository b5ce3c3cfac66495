/*
 * Reverses the bytes of fixed-width numbers when the host's byte order differs from the requested
 * one; a second identical call restores the value, so the same method serves both writing and
 * reading.
 */
using System.Buffers.Binary;

namespace Network;

/// <summary>Byte-order functions: <c>GetBigEndian</c> swaps on a little-endian host, <c>GetLittleEndian</c> on a big-endian one.</summary>
public static class Converter
{
    static readonly bool Little = BitConverter.IsLittleEndian;

    public static int GetBigEndian(int value) => Little ? BinaryPrimitives.ReverseEndianness(value) : value;
    public static uint GetBigEndian(uint value) => Little ? BinaryPrimitives.ReverseEndianness(value) : value;
    /// <summary>
    /// The argument's static type sets the width swapped: on a little-endian host a short 0x0102
    /// gives 0x0201, but the same number passed as an int gives 0x02010000.
    /// </summary>
    public static short GetBigEndian(short value) => Little ? BinaryPrimitives.ReverseEndianness(value) : value;
    public static long GetBigEndian(long value) => Little ? BinaryPrimitives.ReverseEndianness(value) : value;
    public static float GetBigEndian(float value) => Little ? swapByteOrder(value) : value;
    public static double GetBigEndian(double value) => Little ? swapByteOrder(value) : value;

    public static int GetLittleEndian(int value) => Little ? value : BinaryPrimitives.ReverseEndianness(value);
    public static uint GetLittleEndian(uint value) => Little ? value : BinaryPrimitives.ReverseEndianness(value);
    public static short GetLittleEndian(short value) => Little ? value : BinaryPrimitives.ReverseEndianness(value);
    public static double GetLittleEndian(double value) => Little ? value : swapByteOrder(value);

    /// <summary>
    /// Unlike the Get methods, the swapByteOrder overloads reverse on any host, without consulting
    /// Little.
    /// </summary>
    public static short swapByteOrder(short value) => BinaryPrimitives.ReverseEndianness(value);
    public static int swapByteOrder(int value) => BinaryPrimitives.ReverseEndianness(value);
    public static uint swapByteOrder(uint value) => BinaryPrimitives.ReverseEndianness(value);
    public static long swapByteOrder(long value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>
    /// Reverses the raw 64-bit pattern, since a numeric cast to long would drop the fraction; 1.0
    /// (0x3FF0000000000000) becomes the pattern 0x000000000000F03F, meaningful only as bytes until
    /// swapped back.
    /// </summary>
    public static double swapByteOrder(double value)
        => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    static float swapByteOrder(float value)
        => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(value)));
}
