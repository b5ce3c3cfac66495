namespace Tarn;

public partial class ResUnite
{
    /// <summary>Where one entry lives: the archive file, the absolute offset of its data, its size.</summary>
    public class Res
    {
        public string pag;
        public int offset;
        public int size;

        /// <summary>A new window over the entry, or null (logged) when the file cannot be opened.</summary>
        public Stream GetStream()
        {
            try
            {
                return new Archive.PartialInputStream(pag, offset, size);
            }
            catch (Exception ex)
            {
                Log.Error("file:{0} offset:{1} size:{2} error!", pag, offset, size);
                Log.Exception(ex);
                return null;
            }
        }
    }
}
