using System.Text;
using Encrypt;

namespace Tarn.Tests.Infrastructure;

/// <summary>Lays an archive out by hand, without the writer's name checks, for archives from a hostile source.</summary>
public static class RawArchive
{
    public static void Write(string file, params (string name, byte[] data)[] entries)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(0);
        w.Write(entries.Length);
        int offset = 0;
        foreach (var (name, data) in entries)
        {
            var n = Encoding.UTF8.GetBytes(name);
            w.Write7BitEncodedInt(n.Length);
            w.Write(n);
            w.Write(offset);
            w.Write7BitEncodedInt(data.Length);
            offset += data.Length;
        }
        w.Flush();
        var header = ms.ToArray();
        BitConverter.TryWriteBytes(header.AsSpan(0, 4), header.Length);
        Tea.encrypt(header, 0, header.Length / 8 * 8, null);
        using var fs = File.Create(file);
        fs.Write(header);
        foreach (var (_, data) in entries)
            fs.Write(data);
    }
}
