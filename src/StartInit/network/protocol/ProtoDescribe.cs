using System.Text;

namespace Network.Protocol;

/// <summary>
/// The cached protocol description "proto.bytes" in local storage: the blob's MD5 as a length-prefixed text, then
/// the blob. Written to a temporary file and renamed, so a crash mid-write keeps the previous cache.
/// </summary>
public static class ProtoDescribe
{
    static readonly string cache_file = ResourcesPath.LocalBasePath + "proto.bytes";

    public static string CacheFile => cache_file;

    public static bool Has() => File.Exists(cache_file);

    /// <summary>Reads the cached digest and blob; false (both none) when there is no cache or it cannot be read.</summary>
    public static bool GetCurrent(out byte[] bytes, out string md5)
    {
        bytes = null;
        md5 = null;
        if (!File.Exists(cache_file)) return false;
        try
        {
            using var fs = new FileStream(cache_file, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(fs, Encoding.UTF8);
            md5 = reader.ReadString();
            long rest = fs.Length - fs.Position;
            bytes = reader.ReadBytes((int)rest);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            bytes = null;
            return false;
        }
    }

    /// <summary>Stores bytes[start, start + length) as the new cache; a failure is logged and keeps the old one.</summary>
    public static void Save(byte[] buffer, int start, int length)
    {
        string temp = cache_file + ".temp";
        try
        {
            string md5 = Md5.MD5Encode(buffer, start, length);
            Directory.CreateDirectory(Path.GetDirectoryName(cache_file));
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var writer = new BinaryWriter(fs, Encoding.UTF8))
            {
                writer.Write(md5);
                writer.Write(buffer, start, length);
            }
            File.Move(temp, cache_file, true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            try
            {
                File.Delete(temp);
            }
            catch
            {
                // nothing more to do
            }
        }
    }
}
