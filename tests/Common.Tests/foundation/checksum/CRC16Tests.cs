/*
 * Checks both CRC-16 variants of CRC16 against known results for the ASCII digits 1 to 9. The
 * reflected one takes its preset from the caller and stores its result high byte first; crc_ccitt
 * takes no preset and stores low byte first.
 */
using System.Text;

namespace Common.Tests.Foundation.Checksum;

public class CRC16Tests
{
    private static readonly byte[] Check = Encoding.ASCII.GetBytes("123456789");

    [Theory]
    [InlineData((ushort)0xFFFF, (ushort)0x4B37)] // MODBUS
    [InlineData((ushort)0x0000, (ushort)0xBB3D)] // ARC
    public void ReflectedCrcGivesTheCheckValues(ushort preset, ushort expected)
    {
        Assert.Equal(expected, CRC16.Calc(Check, 0, Check.Length, preset));

        // Stored from index 1, so the zeros on both sides show that only two bytes are written.
        var stored = new byte[4];
        Assert.Equal(expected, CRC16.Calc(Check, 0, Check.Length, stored, 1, preset));
        Assert.Equal(new byte[] { 0, (byte)(expected >> 8), (byte)expected, 0 }, stored);
    }

    [Fact]
    public void ReflectedCrcOfARangeOnlyReadsTheRange()
    {
        byte[] framed = Encoding.ASCII.GetBytes("ab123456789c");
        Assert.Equal(0x4B37, CRC16.Calc(framed, 2, 9, 0xFFFF));
        // With no bytes to read, the preset comes back unchanged.
        Assert.Equal(0x1234, CRC16.Calc(framed, 0, 0, 0x1234));
    }

    [Fact]
    public void GsmCrcGivesTheCheckValueStoredLowByteFirst()
    {
        var stored = new byte[2];
        Assert.Equal(0xCE3C, CRC16.crc_ccitt(Check, 0, Check.Length, stored, 0));
        Assert.Equal(new byte[] { 0x3C, 0xCE }, stored);
        // Despite its name, crc_diff answers true when the stored bytes match; one flipped bit
        // makes it false.
        Assert.True(CRC16.crc_diff(Check, 0, Check.Length, stored, 0));

        stored[1] ^= 1;
        Assert.False(CRC16.crc_diff(Check, 0, Check.Length, stored, 0));
    }

    [Fact]
    public void GsmCrcOfNoBytesIsAllOnes()
    {
        var stored = new byte[2];
        Assert.Equal(0xFFFF, CRC16.crc_ccitt(Check, 0, 0, stored, 0));
    }

    [Fact]
    public void TablesHoldTheByteWiseEntries()
    {
        // T[1] of the reflected table is 0xC0C1; entry 1 of the 0x1021 table is the polynomial itself.
        Assert.Equal(0xC1, CRC16.crc16_tab_h[1]);
        Assert.Equal(0xC0, CRC16.crc16_tab_l[1]);
        Assert.Equal(0x1021, CRC16.ccitt_table[1]);
        Assert.Equal(0, CRC16.ccitt_table[0]);
    }
}
