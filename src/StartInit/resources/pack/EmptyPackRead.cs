/*
 * Answers each lookup as absent, so the static facade of ResourcesPack can fall back on it without
 * null checks.
 */
namespace Tarn;

/// <summary>A pack reader that holds nothing.</summary>
public class EmptyPackRead : IPackRead
{
    public Stream FindBaseStream(string file, out int lenght)
    {
        lenght = 0;
        return null;
    }

    public string Find(string file, out int offset, out int lenght)
    {
        offset = 0;
        lenght = 0;
        return null;
    }

    /// <summary>
    /// Still calls back, before returning, so a caller counting on the callback gets its answer.
    /// </summary>
    public void Find(string file, Action<string, int, int> onloadEnd) => onloadEnd(null, 0, 0);

    public void Release() { }

    public bool IsExistFile(string file) => false;

    public void EachAllFile(Action<string> files) { }
}
