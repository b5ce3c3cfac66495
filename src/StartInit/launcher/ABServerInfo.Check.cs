using System.Globalization;
using System.Text;

public partial class ABServerInfo
{
    private static readonly UTF8Encoding s_strictUtf8 = new UTF8Encoding(false, true);

    /// <summary>
    /// Whether downloaded bytes can be a configuration text: UTF-8 without NUL characters whose second line is the
    /// default language code. A server's error page or random bytes fail, and must neither be saved nor used.
    /// </summary>
    public static bool IsConfiguration(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0) return false;
        string text;
        try
        {
            int skip = bytes.Length > 2 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = s_strictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (text.Contains('\0')) return false;
        using var reader = new StringReader(text);
        reader.ReadLine();
        string second = reader.ReadLine();
        return second != null && int.TryParse(second, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    }
}
