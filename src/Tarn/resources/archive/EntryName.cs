namespace Tarn;

/// <summary>
/// Checks entry names that come from archives and file lists before they are joined to a local
/// folder: a relative path with "/" separators that stays inside that folder.
/// </summary>
public static class EntryName
{
    /// <summary>
    /// False for an empty name, a backslash, a rooted name ("/x", a drive "C:x"), a NUL or a ".." segment: the
    /// names that could leave their folder when joined to it. A ":" elsewhere is a plain character.
    /// </summary>
    public static bool IsSafe(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/')
            return false;
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            return false;
        int segStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i == name.Length || name[i] == '/')
            {
                if (i - segStart == 2 && name[segStart] == '.' && name[segStart + 1] == '.')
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
