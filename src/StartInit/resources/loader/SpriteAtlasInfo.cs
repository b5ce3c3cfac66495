using System.Text;

namespace Tarn;

/// <summary>Which atlas holds which sprite and which atlases an asset needs, read from "atlasinfo".</summary>
public static class SpriteAtlasInfo
{
    public static Dictionary<string, string[]> atlasSprites = new Dictionary<string, string[]>();

    public static Dictionary<string, string> spriteToAtlas = new Dictionary<string, string>();

    public static Dictionary<string, string[]> assetPathToAtlas = new Dictionary<string, string[]>();

    public static readonly string[] Empty = new string[0];

    /// <summary>
    /// Reads the string table, the atlases and the assets that use atlases, then hands the string table and the
    /// positioned reader to <paramref name="onReaderSR"/> for what follows. Format errors (its own and those of
    /// <paramref name="onReaderSR"/>) go to the caller as <see cref="InvalidDataException"/>. Each call reads
    /// afresh: what an earlier call read (a start begun again, a repaired pack) is forgotten first.
    /// </summary>
    public static void Init(Action<StrKeyReader, BinaryReader> onReaderSR)
    {
        atlasSprites.Clear();
        spriteToAtlas.Clear();
        assetPathToAtlas.Clear();
        var stream = ResourcesPack.FindBaseStream("atlasinfo");
        if (stream == null)
        {
            LOG.Error("atlasinfo stream == null");
            return;
        }
        var reader = new BinaryReader(stream, Encoding.UTF8, true);
        try
        {
            var strs = new StrKeyReader();
            strs.Reader(reader);
            int a = IndexCount.Read(reader, "atlasinfo atlas");
            for (int i = 0; i < a; i++)
            {
                string key = strs[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                int n = IndexCount.Read(reader, "atlasinfo sprite");
                var sprites = new string[n];
                atlasSprites.Add(key, sprites);
                var one = new[] { key };
                for (int j = 0; j < n; j++)
                {
                    string sp = strs[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                    sprites[j] = sp;
                    assetPathToAtlas.Add(sp, one);
                    spriteToAtlas.Add(sp, key);
                }
            }
            int p = IndexCount.Read(reader, "atlasinfo asset");
            for (int i = 0; i < p; i++)
            {
                string path = strs[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                int n = IndexCount.Read(reader, "atlasinfo asset atlas");
                var keys = new string[n];
                for (int j = 0; j < n; j++) keys[j] = strs[BinaryWRExtensions.Read7BitEncodedInt(reader)];
                assetPathToAtlas.Add(path, keys);
            }
            onReaderSR?.Invoke(strs, reader);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Every fault of the bytes is one kind of error for the caller.
            throw new InvalidDataException("atlasinfo: " + e.Message, e);
        }
        finally
        {
            reader.Dispose();
            stream.Close();
        }
    }

    public static bool HasSprite(string ap) => ap != null && spriteToAtlas.ContainsKey(ap);

    public static string[] GetSpritesByAtlas(string key)
        => key != null && atlasSprites.TryGetValue(key, out var s) ? s : Empty;

    public static string[] GetByAssetPath(string assetPath)
        => assetPath != null && assetPathToAtlas.TryGetValue(assetPath, out var a) ? a : Empty;
}
