using System.Globalization;

namespace XTools;

/// <summary>
/// Reads version texts: two to four parts separated by ".", each a decimal integer from 0 to 2^31 - 1 written with
/// the digits 0-9 only (no sign, no blanks, no other characters). Parts not given stay undefined, as in
/// <see cref="Version"/>.
/// </summary>
public static class VersionText
{
    /// <summary>The version of <paramref name="text"/>, or false (and null) when it is not one.</summary>
    public static bool TryParse(string text, out Version version)
    {
        version = null;
        if (string.IsNullOrEmpty(text))
            return false;
        Span<int> parts = stackalloc int[4];
        int count = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '.')
                continue;
            if (count == 4 || !TryPart(text.AsSpan(start, i - start), out parts[count]))
                return false;
            count++;
            start = i + 1;
        }
        version = count switch
        {
            2 => new Version(parts[0], parts[1]),
            3 => new Version(parts[0], parts[1], parts[2]),
            4 => new Version(parts[0], parts[1], parts[2], parts[3]),
            _ => null,
        };
        return version != null;
    }

    /// <summary>The version of <paramref name="text"/>; a text that is not one raises <see cref="FormatException"/>.</summary>
    public static Version Parse(string text)
    {
        if (!TryParse(text, out var version))
            throw new FormatException("not a version: \"" + text + "\"");
        return version;
    }

    private static bool TryPart(ReadOnlySpan<char> part, out int value)
    {
        value = 0;
        if (part.IsEmpty)
            return false;
        foreach (char c in part)
        {
            if (c < '0' || c > '9')
                return false;
        }
        return int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
