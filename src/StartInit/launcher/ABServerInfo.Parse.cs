/*
 * Turns the text of the server configuration into a record and puts it in force. LoadDefault finds
 * the bytes and hands them to Init, which fills a fresh record line by line: IsSelf judges a
 * selector line in braces and so whether the lines after it count, and ParserLine sets the public
 * field named by a key=value line. The order of lines matters, as later ones override, extend or
 * clear what earlier ones set. The record becomes current only after its urls and versions are
 * completed, so readers do not meet a half-filled one.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Tarn;

public partial class ABServerInfo
{
    // The class-typed fields are read by member name, public fields included; version members
    // are dotted texts.
    static readonly JsonSerializerOptions s_json = new JsonSerializerOptions
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        Converters = { new VersionJsonConverter() },
    };

    /// <summary>
    /// All four components are given because Version holds an absent one as -1, so 0.0 would not
    /// equal 0.0.0.0.
    /// </summary>
    static readonly Version s_zero = new Version(0, 0, 0, 0);

    /// <summary>The local copy of the last downloaded configuration.</summary>
    public static string save_file => ResourcesPath.LocalBasePath + "ABServerInfo.txt";

    /// <summary>
    /// Micro-client mode can be used: it is wanted, and the program is below
    /// <see cref="microend_version"/> when one is given.
    /// </summary>
    public bool currentCanUseMicroend
    {
        get
        {
            if (!isMicroend)
                return false;
            if (string.IsNullOrEmpty(microend_version))
                return true;
            var program = ProgramConfig.Default.version;
            // The limit itself is excluded: with a limit of 1.3, program 1.2 passes and 1.3 does
            // not. A limit that cannot be parsed also ends in the warning and false.
            if (XTools.VersionText.TryParse(microend_version, out var limit) && program < limit)
                return true;
            Log.Warning("当前程序版本:{0}>服务器上的微端更新版本{1},当前不能使用微端!", program, microend_version);
            return false;
        }
    }

    /// <summary>
    /// Loads the configuration for the language lang: the local copy, else the installed
    /// package's copy; without either the built-in defaults come back.
    /// </summary>
    public static void LoadDefault(int lang)
    {
        byte[] bytes = null;
        string file = save_file;
        try
        {
            if (File.Exists(file))
                bytes = File.ReadAllBytes(file);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // The unreadable copy is deleted so that the next start does not fail on it again; if
            // that fails too, it is only logged and the package's copy is still tried.
            try
            {
                File.Delete(file);
            }
            catch (Exception de)
            {
                Log.Exception(de);
            }
            bytes = null;
        }

        if (bytes == null)
        {
            bytes = StreamingAssetLoad.GetFileBytes("ABServerInfo.txt");
            if (bytes == null)
            {
                // Null makes the getter of current create a record with the built-in defaults on
                // its next read.
                current = null;
                return;
            }
        }
        Init(bytes, lang);
    }

    /// <summary>
    /// Parses a configuration text and makes it current. False when the text could not be read as
    /// a whole (line 2 missing or not a number, for instance); the previous configuration then stays.
    /// </summary>
    public static bool Init(byte[] bytes, int langCode)
    {
        string text = null;
        try
        {
            var pcd = ProgramConfig.Default;
            var info = new ABServerInfo();
            var type = typeof(ABServerInfo);

            // Null bytes give a null text, on which the StringReader throws; the outer catch then
            // answers false and the current record stays.
            text = ReadText(bytes);
            using var reader = new StringReader(text);
            reader.ReadLine();
            int defaultCode = int.Parse(reader.ReadLine() ?? throw new FormatException("no default language line"),
                NumberStyles.Integer, CultureInfo.InvariantCulture);
            int code = langCode == 42 ? defaultCode : langCode;

            // Lines before the first selector always count. Each selector then replaces the choice
            // for the lines up to the next one; choices do not nest or add up.
            bool selected = true;
            string line;
            while ((line = reader.ReadLine()) != null)
            {
                if (line.Length == 0)
                    continue;
                // Caught per line, so one bad line is logged and skipped while the rest still
                // loads. A selector that throws leaves the previous choice in force.
                try
                {
                    if (line[0] == '{' && line[line.Length - 1] == '}')
                        selected = IsSelf(line, info, pcd);
                    else if (selected)
                        ParserLine(line, type, info, code, defaultCode);
                }
                catch (Exception e)
                {
                    Log.Error("line:{0}", line);
                    Log.Exception(e);
                }
            }

            // Runs after the last line because update_url_prefix may stand below the urls it
            // applies to, and a later line may still replace it.
            ApplyPrefix(info);
            if (info.programs != null)
            {
                foreach (var entry in info.programs.Values)
                {
                    if (entry != null && entry.version == s_zero)
                        entry.version = pcd.version;
                }
            }

            current = info;
            if (info.isUseEngineHttp)
            {
                HttpFactory.downfile = HttpFactory.DownEngine;
                HttpFactory.downbytes = HttpFactory.DownEngine;
            }
            return true;
        }
        catch (Exception e)
        {
            if (text != null)
                Log.Error("text:{0}", text);
            Log.Exception(e);
            return false;
        }
    }

    static void ApplyPrefix(ABServerInfo info)
    {
        string prefix = info.update_url_prefix;
        if (string.IsNullOrEmpty(prefix))
            return;
        info.update_dll_url = Prefix(prefix, info.update_dll_url);
        if (info.patchs != null)
        {
            foreach (var p in info.patchs)
            {
                if (p != null)
                    p.url = Prefix(prefix, p.url);
            }
        }
        if (info.programs != null)
        {
            foreach (var p in info.programs.Values)
            {
                if (p != null)
                    p.url = Prefix(prefix, p.url);
            }
        }
    }

    /// <summary>
    /// With the prefix "base/", "a.zip" becomes "base/a.zip". An empty url stays empty, so a
    /// missing address does not turn into the bare prefix.
    /// </summary>
    static string Prefix(string prefix, string url)
        => string.IsNullOrEmpty(url) || url.StartsWith("http", StringComparison.Ordinal) ? url : prefix + url;

    /// <summary>
    /// Picks a language group "[code:text]" of the text: the group of currentCode, else the last
    /// group of defaultCode, else null. A text that is not bracketed comes back unchanged.
    /// </summary>
    public static string ReadTextByLang(string text, int currentCode, int defaultCode)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '[' || text[text.Length - 1] != ']')
            return text;

        string fallback = null;
        // Bracket depth: only brackets at depth 1 delimit a group, inner ones are kept as text.
        // "[1:a[b]c]" gives "a[b]c" for code 1.
        int n = 0;
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (c == '[')
            {
                if (n == 0)
                {
                    n = 1;
                }
                else
                {
                    sb.Append('[');
                    n++;
                }
            }
            else if (c == ']')
            {
                if (n == 1)
                {
                    string group = sb.ToString();
                    sb.Clear();
                    // Only the first colon separates the code, so "[1:a:b]" gives "a:b".
                    int colon = group.IndexOf(':');
                    if (colon < 0)
                    {
                        Log.Error("text:{0} 多语言格式配置出错!", text);
                        return text;
                    }
                    // Text between two groups lands in front of the next code: blanks are accepted
                    // by the parse, anything else throws and, when called from ParserLine, costs
                    // the whole line.
                    int groupCode = int.Parse(group.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture);
                    string value = group.Substring(colon + 1);
                    if (groupCode == currentCode)
                        return value;
                    if (groupCode == defaultCode)
                        fallback = value;
                    n = 0;
                }
                else
                {
                    sb.Append(']');
                    n--;
                }
            }
            else
            {
                sb.Append(c);
            }
        }
        // Null when neither code has a group; ParserLine then stores that null over the field's
        // built-in text.
        return fallback;
    }

    /// <summary>
    /// A condition that is absent matches every program, and those present must all match. Fields
    /// named in "clears" are reset only after that, so a selector for another package changes
    /// nothing.
    /// </summary>
    static bool IsSelf(string line, ABServerInfo info, ProgramConfig pcd)
    {
        var json = new JSONObject(line);
        if (json.length() == 0)
        {
            // The lenient parser answers an empty object for a text it cannot read: only "{}" is
            // an empty selector, anything else fails its line and keeps the selection.
            if (!string.IsNullOrWhiteSpace(line.Substring(1, line.Length - 2)))
                throw new FormatException("selector is no JSON object");
            return true;
        }
        if (json.has("packType") && json.optString("packType") != pcd.packType)
            return false;
        if (json.has("version") && XTools.VersionText.Parse(json.optString("version")) != pcd.version)
            return false;
        if (!json.has("clears"))
            return true;

        // Clearing lets the following lines replace a list or map instead of extending it: with
        // "patchs" cleared, the next patchs line starts a new list.
        var clears = json.get("clears");
        if (clears is JSONArray array)
        {
            for (int i = 0; i < array.Count(); i++)
                ClearField(info, typeof(ABServerInfo), array.getString(i));
        }
        else
        {
            ClearField(info, typeof(ABServerInfo), json.optString("clears"));
        }
        return true;
    }

    static void ClearField(ABServerInfo info, Type type, string fieldName)
    {
        var field = fieldName == null ? null : type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
        if (field == null)
        {
            Log.Error("fieldName:{0} not find!", fieldName);
            return;
        }
        // A value type goes to its zero value, not to its initializer: skipUpdate becomes false
        // and agent 0. Strings, lists and maps become null.
        field.SetValue(info, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
    }

    static void ParserLine(string line, Type type, ABServerInfo value, int langCode, int defaultCode)
    {
        if (line.StartsWith("###", StringComparison.Ordinal) || line.StartsWith("//", StringComparison.Ordinal))
            return;
        // Split at the first '=', so a value may contain more of them: "loginURL=a?b=c" stores
        // "a?b=c". Nothing is trimmed; a blank before '=' is part of the key.
        int eq = line.IndexOf('=');
        if (eq < 0)
        {
            Log.Error("{0} not contain '='!", line);
            return;
        }
        string key = line.Substring(0, eq);
        string rest = line.Substring(eq + 1);

        var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
        // An unknown key is kept as raw text, a repeated one replacing the earlier value. The map
        // is created again when needed, since "clears" can set it to null.
        if (field == null)
        {
            (value.customValues ??= new Dictionary<string, string>())[key] = rest;
            Log.Warning("customValues key:{0} value:{1}!", key, rest);
            return;
        }

        var ft = field.FieldType;
        object converted;
        if (ft == typeof(string))
        {
            converted = ReadTextByLang(ConfigLang.Check(rest), langCode, defaultCode);
        }
        else if (ft == typeof(bool))
        {
            if (rest.Length == 0)
                throw new FormatException("empty bool value of " + key);
            // Only the first character counts: '0' is false, any other is true.
            converted = rest[0] != '0';
        }
        else if (ft == typeof(int))
        {
            converted = int.Parse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        else if (ft.IsEnum)
        {
            converted = Str2Enum.To(rest, ft);
        }
        else if (ft.IsValueType)
        {
            Log.Error("field:{0} type:{1} not parser!", key, ft.Name);
            return;
        }
        else
        {
            object parsed = JsonSerializer.Deserialize(rest, ft, s_json);
            object old = field.GetValue(value);
            if (old == null)
            {
                converted = parsed;
            }
            else
            {
                // Merge changes the existing object in place, so there is nothing left to assign
                // to the field.
                Merge(old, parsed);
                return;
            }
        }
        field.SetValue(value, converted);
    }

    // A class-typed value that is already there takes the new entries: a map replaces them by
    // key, a list appends them; any other object is kept.
    static void Merge(object old, object parsed)
    {
        // A JSON null leaves the existing value alone; emptying it takes a selector with "clears".
        if (parsed == null)
            return;
        if (old is System.Collections.IDictionary map && parsed is System.Collections.IDictionary add)
        {
            // Entries are replaced whole, not field by field: {"0":A,"1":B} followed by {"1":C}
            // leaves A under "0" and C under "1".
            foreach (System.Collections.DictionaryEntry e in add)
                map[e.Key] = e.Value;
        }
        else if (old is System.Collections.IList list && parsed is System.Collections.IList more)
        {
            foreach (var item in more)
                list.Add(item);
        }
    }
}
