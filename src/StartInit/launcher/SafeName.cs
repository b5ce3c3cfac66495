namespace Tarn;

/// <summary>
/// Checks names that come from a server (MD5 texts, versions, the last segment of an address)
/// before they become local file names.
/// </summary>
public static class SafeName
{
    const int MaxLength = 255;

    /// <summary>
    /// True for a plain file name: not empty, at most 255 characters, no path separator, no
    /// drive or stream colon, no control or otherwise invalid file-name character, not "." or "..",
    /// and no blank or dot at its end (Windows drops those, so two names could meet).
    /// </summary>
    public static bool IsPlain(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
            return false;
        if (name == "." || name == "..")
            return false;
        char last = name[name.Length - 1];
        if (last == '.' || last == ' ' || char.IsWhiteSpace(name[0]))
            return false;
        foreach (char c in name)
        {
            if (c < 0x20 || c == 0x7F)
                return false;
            switch (c)
            {
                case '/': case '\\': case ':': case '*': case '?': case '"': case '<': case '>': case '|':
                    return false;
            }
        }
        return true;
    }
}
