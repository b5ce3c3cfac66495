using System.Text;

namespace Tarn;

/// <summary>The string table at the head of a binary index: a 7-bit count, then that many 7-bit-length UTF-8 texts.</summary>
public class StrKeyReader
{
    public string[] list;

    public string this[int index] => list[index];

    public void Reader(BinaryReader reader)
    {
        int count = BinaryWRExtensions.Read7BitEncodedInt(reader);
        var bs = reader.BaseStream;
        // Each text takes at least its one-byte length.
        if (count < 0 || (bs.CanSeek && count > bs.Length - bs.Position))
            throw new InvalidDataException("string table count " + count);
        list = new string[count];
        for (int i = 0; i < count; i++)
        {
            int n = BinaryWRExtensions.Read7BitEncodedInt(reader);
            if (n < 0 || (bs.CanSeek && n > bs.Length - bs.Position))
                throw new InvalidDataException("string length " + n + " does not fit the table");
            byte[] bytes = reader.ReadBytes(n);
            if (bytes.Length != n)
                throw new EndOfStreamException("string table ends inside text " + i);
            list[i] = Encoding.UTF8.GetString(bytes);
        }
    }
}
