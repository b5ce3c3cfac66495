using System.Text.RegularExpressions;

/// <summary>The default and the current language, and the translation functions of the whole client.</summary>
public static partial class Lang
{
    internal const string TableName = "lang/多语言.csv";

    static ILang s_defaultLang;
    static ILang s_current;

    public static readonly Regex numReg = NumberPattern();

    [GeneratedRegex("^[0-9]\\d*$")]
    private static partial Regex NumberPattern();

    /// <summary>The built-in Chinese language, made at first use.</summary>
    public static ILang defaultLang
    {
        get
        {
            EnsureDefault();
            return s_defaultLang;
        }
    }

    public static ILang current
    {
        get
        {
            EnsureDefault();
            return s_current;
        }
        set
        {
            EnsureDefault();
            s_current = value;
        }
    }

    public static bool isDefault => ReferenceEquals(current, defaultLang);

    // Without a table (or a pack to read it from) a language answers every text unchanged.
    internal static void ReadTable(Dictionary<string, string> map, int sl)
    {
        try
        {
            new CsvCommon.CsvLoadKey().LoadFile(TableName, map, sl);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void EnsureDefault()
    {
        if (s_defaultLang != null)
            return;
        s_defaultLang = new CNLang();
        s_current ??= s_defaultLang;
    }

    /// <summary>
    /// The translation of value in the current language, "#r" replaced by a line feed. With isRegn,
    /// a digits-only text is answered unchanged.
    /// </summary>
    public static string To(string value, bool isRegn = true)
    {
        if (string.IsNullOrEmpty(value))
            return value;
        if (isRegn && numReg.IsMatch(value))
            return value;
        var text = current.To(value);
        return text?.Replace("#r", "\n");
    }

    // The translation is a composite format from the language table: a stray brace is logged and shown, not thrown.
    public static string To(string value, object obj1) => Format(To(value, true), obj1);

    public static string To(string value, object obj1, object obj2) => Format(To(value, true), obj1, obj2);

    public static string To(string value, object obj1, object obj2, object obj3) => Format(To(value, true), obj1, obj2, obj3);

    public static string To(string value, object[] objs) => Format(To(value, true), objs);

    static string Format(string format, params object[] args)
    {
        if (!Tarn.SafeFormat.IsWellFormed(format, args?.Length ?? 0))
            Log.Error("language text:{0} is not a valid format: its braces are shown as they stand", format);
        return Tarn.SafeFormat.Format(format, args);
    }

    /// <summary>Translates every item in place (no digit rule, no "#r" replacement); answers the same list.</summary>
    public static List<string> To(List<string> values)
    {
        if (values == null)
            return null;
        var lang = current;
        for (int i = 0; i < values.Count; i++)
            values[i] = lang.To(values[i]);
        return values;
    }

    /// <summary>Makes lang current, releasing the previous one unless it is the default; making the current
    /// language current again keeps it as it is.</summary>
    public static void SetLang(ILang lang)
    {
        var old = current;
        if (ReferenceEquals(old, lang))
            return;
        if (!ReferenceEquals(old, defaultLang))
            old?.Release();
        current = lang;
    }
}
