namespace Tarn;

/// <summary>
/// A pack reader: looks entries up by name (ordinal, case-sensitive) and hands out their streams or
/// their place (file, absolute offset, length).
/// </summary>
public interface IPackRead
{
    /// <summary>A new stream over the entry, owned by the caller; null with length 0 when absent.</summary>
    Stream FindBaseStream(string file, out int lenght);

    /// <summary>The path of the file holding the entry, its absolute offset and length; null, 0, 0 when absent.</summary>
    string Find(string file, out int offset, out int lenght);

    /// <summary>Delivers what the other <c>Find</c> answers; synchronous readers call back before returning.</summary>
    void Find(string file, Action<string, int, int> onloadEnd);

    void Release();

    bool IsExistFile(string file);

    void EachAllFile(Action<string> files);
}
