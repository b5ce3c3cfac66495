namespace Tarn;

public partial class MicroendPack
{
    /// <summary>One entry: its place, the server's size and CRC-32, and for an archive entry its region.</summary>
    public class Res
    {
        public Type type;
        public FileList.Info info;
        public ResUnite.Res res;

        /// <summary>A new stream over the entry; null for an entry still on the server or a file that cannot be opened.</summary>
        public Stream GetStream(string localRoot, string url)
        {
            switch (type)
            {
                case Type.Archive:
                    return res?.GetStream();
                case Type.Local:
                    try
                    {
                        return new FileStream(localRoot + url, FileMode.Open, FileAccess.Read, FileShare.Read);
                    }
                    catch (Exception ex)
                    {
                        Log.Error("file:{0} open error!", localRoot + url);
                        Log.Exception(ex);
                        return null;
                    }
                default:
                    return null;
            }
        }

        /// <summary>
        /// The file that holds the entry, its offset and length. Cached and server entries answer the local
        /// path (for a server entry the file does not exist yet).
        /// </summary>
        public string GetDiskFile(string localRoot, string url, out int offset, out int lenght)
        {
            if (type == Type.Archive && res != null)
            {
                offset = res.offset;
                lenght = res.size;
                return res.pag;
            }
            offset = 0;
            lenght = info?.size ?? 0;
            return localRoot + url;
        }
    }
}
