using System.Globalization;
using System.Text;

namespace Tarn;

/// <summary>
/// Composite formatting for texts that come from outside (server configuration, language table):
/// "{0}" items with a valid index are filled, "{{" and "}}" are braces, and anything else, a
/// lone brace included, is shown as it stands instead of failing.
/// </summary>
public static class SafeFormat
{
    public static string Format(string format, params object[] args)
    {
        if (string.IsNullOrEmpty(format))
            return format;
        args ??= System.Array.Empty<object>();

        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{')
            {
                if (i + 1 < format.Length && format[i + 1] == '{')
                {
                    sb.Append('{');
                    i += 2;
                    continue;
                }
                int close = format.IndexOf('}', i + 1);
                if (close < 0 || !TryItem(format.AsSpan(i + 1, close - i - 1), args, sb))
                {
                    // Not a usable item: show the brace and go on after it.
                    sb.Append('{');
                    i++;
                    continue;
                }
                i = close + 1;
                continue;
            }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Whether every brace of <paramref name="format"/> is an escaped brace or an item with an index below <paramref name="argCount"/>.</summary>
    public static bool IsWellFormed(string format, int argCount)
    {
        if (string.IsNullOrEmpty(format))
            return true;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '{' && c != '}')
                continue;
            if (i + 1 < format.Length && format[i + 1] == c)
            {
                i++;
                continue;
            }
            if (c == '}')
                return false;
            int close = format.IndexOf('}', i + 1);
            if (close < 0)
                return false;
            var item = format.AsSpan(i + 1, close - i - 1);
            int n = 0;
            while (n < item.Length && char.IsAsciiDigit(item[n]))
                n++;
            if (n == 0 || n > 6 || !int.TryParse(item[..n], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= argCount)
                return false;
            if (n < item.Length && item[n] != ',' && item[n] != ':')
                return false;
            i = close;
        }
        return true;
    }

    static bool TryItem(ReadOnlySpan<char> item, object[] args, StringBuilder sb)
    {
        int n = 0;
        while (n < item.Length && char.IsAsciiDigit(item[n]))
            n++;
        if (n == 0 || n > 6 || !int.TryParse(item[..n], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= args.Length)
            return false;
        var rest = item[n..];
        if (rest.Length > 0 && rest[0] != ',' && rest[0] != ':')
            return false;
        try
        {
            sb.Append(string.Format(CultureInfo.CurrentCulture, "{0" + rest.ToString() + "}", args[index]));
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
