using System.Text;

namespace Network.Protocol;

/// <summary>Comments of messages by module and command, read from the resource entry "protoComments.bytes", for logs.</summary>
public static class ProtoComment
{
    public const string file = "protoComments.bytes";

    static Dictionary<int, string> comments = new();

    /// <summary>(Re)reads the comments; a missing entry keeps those loaded before, a broken one is logged.</summary>
    public static void Load()
    {
        using var stream = Kp.TextLoad.GetStream(file);
        if (stream == null) return;
        Load(stream);
    }

    /// <summary>Reads comments from a stream in the entry's format (little-endian counts, base-128 text lengths).</summary>
    public static void Load(Stream stream)
    {
        var map = new Dictionary<int, string>();
        try
        {
            using var reader = new BinaryReader(stream, Encoding.UTF8, true);
            int count = reader.ReadInt16();
            for (int i = 0; i < count; i++)
            {
                short module = reader.ReadInt16();
                short cmdid = reader.ReadInt16();
                string text = reader.ReadString();
                if (!map.TryAdd(Combine(module, cmdid), text))
                {
                    Log.Error("重复注释 module:{0} cmdid:{1}", module, cmdid);
                    Log.Exception(new ArgumentException("duplicate comment " + module + ":" + cmdid));
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("{0} broken: {1}", file, e.Message);
        }
        comments = map;
    }

    public static string GetComment(int mid, int cmdid) => comments.GetValueOrDefault(Combine(mid, cmdid));

    public static int Combine(int module, int cmdid) => (short)module << 16 | (cmdid & 0xFFFF);
}
