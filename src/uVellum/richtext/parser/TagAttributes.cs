using System.Globalization;
using System.Text;
using Engine;

namespace QON;

/// <summary>The key=value attributes of one tag (ordinal keys).</summary>
public class TagAttributes
{
    private readonly Dictionary<string, string> d_attrs = new(StringComparer.Ordinal);

    /// <summary>Attribute names of the built-in tags, used as the keys' own texts.</summary>
    private static readonly string[] s_knownKeys =
    {
        "n", "w", "h", "t", "l", "fs", "ft", "fn", "fc", "fhc", "ul", "so", "ox", "oy", "px", "py", "v", "b", "c", "x", "y",
    };

    /// <summary>
    /// Reads pairs key=value separated by single spaces. A <c>t</c> value may hold spaces: it ends only at a space
    /// followed by an attribute name (letters, digits, '_') and '=', so the attributes of any tag written after it
    /// are kept. A space with no key pending logs "error param!" and
    /// stops (pairs read so far stay); text after the last space without '=' is ignored; a repeated key keeps the
    /// last value.
    /// </summary>
    public void Add(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        int n = text.Length;
        int pairStart = 0;
        string key = null;
        int valueStart = 0;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (key == null)
            {
                if (c == '=')
                {
                    key = Key(text, pairStart, i - pairStart);
                    valueStart = i + 1;
                }
                else if (c == ' ')
                {
                    EngineLog.Error("error param!");
                    return;
                }
            }
            else if (c == ' ')
            {
                if (key == "t" && !StartsAttribute(text, i + 1))
                    continue;
                d_attrs[key] = TextCache.Get(text, valueStart, i - valueStart);
                key = null;
                pairStart = i + 1;
            }
        }
        if (key != null)
            d_attrs[key] = TextCache.Get(text, valueStart, n - valueStart);
    }

    /// <summary>The key's text: a known attribute name as its constant, any other through the text cache.</summary>
    private static string Key(string text, int start, int length)
    {
        ReadOnlySpan<char> k = text.AsSpan(start, length);
        foreach (string known in s_knownKeys)
            if (k.SequenceEqual(known))
                return known;
        return TextCache.Get(k);
    }

    /// <summary>True when an attribute name and '=' stand at <paramref name="at"/>.</summary>
    private static bool StartsAttribute(string text, int at)
    {
        int i = at;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_'))
            i++;
        return i > at && i < text.Length && text[i] == '=';
    }

    public void Release() => d_attrs.Clear();

    public bool exists(string key) => d_attrs.ContainsKey(key);

    public string getValue(string key) => d_attrs.TryGetValue(key, out string v) ? v : null;

    public string getValueAsString(string key) => getValue(key) ?? string.Empty;

    public string getValueAsString(string key, string def) => getValue(key) ?? def;

    /// <summary>"true"/"false", else an integer where non-zero is true, else <paramref name="def"/>.</summary>
    public bool getValueAsBool(string key, bool def)
    {
        string v = getValue(key);
        if (v == null)
            return def;
        if (v == "true")
            return true;
        if (v == "false")
            return false;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i != 0 : def;
    }

    public int getValueAsInteger(string key, int def)
    {
        string v = getValue(key);
        return v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : def;
    }

    public float getValueAsFloat(string key, float def)
    {
        string v = getValue(key);
        return v != null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            && float.IsFinite(f) ? f : def;
    }

    /// <summary>Hexadecimal colour digits (RRGGBB or RRGGBBAA), else <paramref name="def"/>.</summary>
    public Color getValueAsColor(string key, Color def)
    {
        string v = getValue(key);
        return v == null ? def : Tools.ParseColor(v, 0, def);
    }

    public void add(string key, string value) => d_attrs[key] = value;

    public void remove(string key) => d_attrs.Remove(key);

    public int getCount() => d_attrs.Count;

    public override string ToString()
    {
        using PD<StringBuilder> pd = Pool.GetSB();
        StringBuilder sb = pd.value;
        sb.AppendLine("count:{0}", d_attrs.Count);
        foreach (KeyValuePair<string, string> kv in d_attrs)
            sb.AppendLine("key:{0} value:{1}", kv.Key, kv.Value);
        return sb.ToString();
    }
}
