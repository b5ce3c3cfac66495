namespace Tarn;

public partial class MicroendPack
{
    /// <summary>Where an entry is served from.</summary>
    public enum Type
    {
        /// <summary>A region of a local archive.</summary>
        Archive = 0,

        /// <summary>A file in the local cache folder.</summary>
        Local = 1,

        /// <summary>Only on the server so far.</summary>
        Server = 2,
    }
}
