using System.Text;

/// <summary>
/// A language read from the language table, with an optional font; also the text helpers
/// <see cref="Check"/> and <see cref="FirstCN"/>.
/// </summary>
public class ConfigLang : ILang
{
    public Dictionary<string, string> cnToLang = new Dictionary<string, string>();
    public string Code;
    public string Res;

    public Engine.Font defaultFont { get; private set; }
    public bool isDone { get; private set; }

    /// <summary>The held font request; null when there is none.</summary>
    public Tarn.IAsset font_asset;

    public int systemLanguage { get; private set; }

    public ConfigLang(int sl, string code, string res)
    {
        systemLanguage = sl;
        Code = code;
        Res = res;
        Lang.ReadTable(cnToLang, sl);
        Engine.EngineLog.Info((object)("sssssssssssssss " + cnToLang.Count));
        if (Tarn.IntGroup.tryGetValue("Tarn", "Font_" + code + ".ttf", out string path))
            font_asset = Tarn.AssetManager.Load<Engine.Font>(path, OnFontLoaded);
        else
            isDone = true;
    }

    // A request that ends after Release only marks the language done.
    void OnFontLoaded(Tarn.IAsset request)
    {
        isDone = true;
        if (font_asset != null)
            defaultFont = request?.asset as Engine.Font;
    }

    public string code => Code;
    public string res => Res;

    public string To(string value)
        => value != null && cnToLang.TryGetValue(value, out var text) ? text : value;

    public void Release()
    {
        font_asset?.SubRef();
        font_asset = null;
        defaultFont = null;
        cnToLang.Clear();
    }

    /// <summary>Backslash-n becomes a line feed and backslash-r a carriage return; null or empty gives "".</summary>
    public static string Check(string value)
    {
        if (string.IsNullOrEmpty(value))
            return "";
        if (value.IndexOf('\\') < 0)
            return value;
        return value.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", "\r", StringComparison.Ordinal);
    }

    static readonly HashSet<char> s_marks = new HashSet<char>
    {
        '\u00B7', '\u201C', '\u201D', '\u2026', '\u2217', '\u221E', '\u2605', '\u2764', '\u3000',
        '\u3001', '\u3002', '\u3010', '\u3011', '\uFF01', '\uFF08', '\uFF09', '\uFF0C', '\uFF1A', '\uFF1B',
    };

    /// <summary>Index of the first character above U+00FF that is not one of the common wide punctuation marks; -1 when none.</summary>
    public static int FirstCN(string text)
    {
        if (string.IsNullOrEmpty(text))
            return -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c > 255 && !s_marks.Contains(c))
                return i;
        }
        return -1;
    }
}
