namespace Tarn;

/// <summary>
/// Checks entry names that come from archives and file lists before they are joined to a local
/// folder: a relative path with "/" separators that stays inside that folder and names a file there.
/// </summary>
public static class EntryName
{
    /// <summary>
    /// False for an empty name, a backslash, a rooted name ("/x", on Windows also a drive "C:x"), a NUL, or a "."
    /// or ".." segment: the names that could leave their folder when joined to it, or name a folder instead of a
    /// file. A ":" elsewhere, and everywhere off Windows, is a plain character.
    /// </summary>
    public static bool IsSafe(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/')
            return false;
        if (OperatingSystem.IsWindows() && name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            return false;
        int segStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i == name.Length || name[i] == '/')
            {
                int length = i - segStart;
                if ((length == 1 || length == 2) && name[segStart] == '.' && name[i - 1] == '.')
                    return false;
                segStart = i + 1;
                continue;
            }
            char c = name[i];
            if (c == '\\' || c == '\0')
                return false;
        }
        return true;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when <paramref name="name"/> is not safe.</summary>
    public static void Check(string name)
    {
        if (!IsSafe(name))
            throw new InvalidDataException("entry name \"" + name + "\" would leave its folder");
    }
}
