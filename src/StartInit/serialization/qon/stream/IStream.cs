namespace qon;

/// <summary>
/// The serializer's byte stream: a growable buffer with separate read and write positions. The readable window
/// is [<see cref="ReadPos"/>, <see cref="WritePos"/>); readers of nested values move the write position down to
/// the end of a scope and back, so a nested reader sees exactly its own bytes.
/// </summary>
public interface IStream
{
    int WritePos { get; set; }
    int ReadPos { get; set; }

    /// <summary>Free bytes in the current buffer.</summary>
    int WriteRemain { get; }

    /// <summary>Unread bytes.</summary>
    int ReadSize { get; }

    void WriteVarInt32(int value);
    int ReadVarInt32();
    void WriteVarUInt32(uint value);
    uint ReadVarUInt32();
    void WriteVarInt64(long value);
    long ReadVarInt64();
    void WriteVarUInt64(ulong value);
    ulong ReadVarUInt64();
    void WriteInt32(int value);
    int ReadInt32();
    void WriteUInt32(uint value);
    uint ReadUInt32();
    void WriteSByte(sbyte value);
    sbyte ReadSByte();
    void WriteByte(byte value);
    byte ReadByte();
    void WriteChar(char value);
    char ReadChar();
    void WriteLong(long value);
    long ReadLong();
    void WriteULong(ulong value);
    ulong ReadULong();
    void WriteShort(short value);
    short ReadShort();
    void WriteUShort(ushort value);
    ushort ReadUShort();
    void WriteFloat(float value);
    float ReadFloat();
    void WriteDouble(double value);
    double ReadDouble();
    void WriteString(string value);
    string ReadString();

    /// <summary>A reference to an engine object (scene object, component or asset).</summary>
    void WriteEngineObject(Engine.EngineObject obj);
    Engine.EngineObject ReadEngineObject();

    /// <summary>A copy of the unread bytes.</summary>
    byte[] GetBytes();

    /// <summary>Moves the <paramref name="count"/> bytes at the write position <paramref name="offset"/> bytes further on.</summary>
    void MoveWritePos(int offset, int count);
}
