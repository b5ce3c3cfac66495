namespace Network.Protocol;

/// <summary>The value kinds of the tagged encoding: the tag byte itself below 16, else its high nibble.</summary>
public static class Types
{
    public const byte UNKOWN = 0x00;
    public const byte NULL = 0x01;
    public const byte NUMBER = 0x10;
    public const byte BOOLEAN = 0x20;
    public const byte ENUM = 0x50;
    public const byte COLLECTION = 0x90;
    public const byte DATE_TIME = 0xA0;
    public const byte BYTE_ARRAY = 0xB0;
    public const byte MAP = 0xC0;
    public const byte ARRAY = 0xD0;
    public const byte STRING = 0xE0;
    public const byte OBJECT = 0xF0;
}
