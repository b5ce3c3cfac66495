namespace Network;

/// <summary>Header size constants kept for the game logic; the frame code does not use them.</summary>
public static class PackHead
{
    public const int Protocol = 2;
    public const int Total = 2;

    public static class Safe
    {
        public const int Crc16 = 2;
        public const int Total = 4;
    }
}
