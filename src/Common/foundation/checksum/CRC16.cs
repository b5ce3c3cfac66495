/// <summary>
/// 16-bit cyclic redundancy checks: the reflected CRC with polynomial 0x8005 (<see cref="Calc(byte[], int, int, ushort)"/>:
/// CRC-16/MODBUS with preset 0xFFFF, CRC-16/ARC with preset 0) and CRC-16/GSM (<see cref="crc_ccitt"/>).
/// </summary>
public static class CRC16
{
    /// <summary>Low byte of each entry of the byte-wise table of the reflected polynomial 0xA001.</summary>
    public static readonly byte[] crc16_tab_h = new byte[256];

    /// <summary>High byte of each entry of the byte-wise table of the reflected polynomial 0xA001.</summary>
    public static readonly byte[] crc16_tab_l = new byte[256];

    /// <summary>Byte-wise table of the non-reflected polynomial 0x1021.</summary>
    public static readonly ushort[] ccitt_table = new ushort[256];

    static CRC16()
    {
        for (int i = 0; i < 256; i++)
        {
            int t = i;
            for (int bit = 0; bit < 8; bit++)
                t = (t & 1) != 0 ? (t >> 1) ^ 0xA001 : t >> 1;
            crc16_tab_h[i] = (byte)t;
            crc16_tab_l[i] = (byte)(t >> 8);

            int c = i << 8;
            for (int bit = 0; bit < 8; bit++)
                c = (c & 0x8000) != 0 ? (c << 1) ^ 0x1021 : c << 1;
            ccitt_table[i] = (ushort)c;
        }
    }

    /// <summary>The reflected CRC-16 (polynomial 0x8005) of the range, register preset to <paramref name="preval"/>,
    /// no final XOR.</summary>
    public static ushort Calc(byte[] data, int offset, int len, ushort preval)
    {
        ReadOnlySpan<byte> bytes = data.AsSpan(offset, len);
        byte lo = (byte)preval, hi = (byte)(preval >> 8);
        foreach (byte b in bytes)
        {
            int i = lo ^ b;
            lo = (byte)(hi ^ crc16_tab_h[i]);
            hi = crc16_tab_l[i];
        }
        return (ushort)(hi << 8 | lo);
    }

    /// <summary>As <see cref="Calc(byte[], int, int, ushort)"/>, also stored high byte first at <paramref name="start"/>.</summary>
    public static ushort Calc(byte[] data, int offset, int len, byte[] crc16, int start, ushort preval)
    {
        ushort crc = Calc(data, offset, len, preval);
        crc16[start] = (byte)(crc >> 8);
        crc16[start + 1] = (byte)crc;
        return crc;
    }

    /// <summary>CRC-16/GSM of the range (0xFFFF for no bytes), also stored low byte first at <paramref name="start"/>.</summary>
    public static ushort crc_ccitt(byte[] q, int startpos, int len, byte[] crc16, int start)
    {
        ushort crc = Gsm(q, startpos, len);
        crc16[start] = (byte)crc;
        crc16[start + 1] = (byte)(crc >> 8);
        return crc;
    }

    /// <summary>Whether <paramref name="crc16"/> holds, low byte first at <paramref name="start"/>, the CRC-16/GSM of the range.</summary>
    public static bool crc_diff(byte[] q, int startpos, int len, byte[] crc16, int start)
    {
        ushort crc = Gsm(q, startpos, len);
        return crc16[start] == (byte)crc && crc16[start + 1] == (byte)(crc >> 8);
    }

    private static ushort Gsm(byte[] q, int startpos, int len)
    {
        ReadOnlySpan<byte> bytes = q.AsSpan(startpos, len);
        ushort h = 0;
        foreach (byte b in bytes)
            h = (ushort)((h << 8) ^ ccitt_table[(h >> 8) ^ b]);
        return (ushort)(h ^ 0xFFFF);
    }
}
