using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CsvCommon;

/// <summary>Cell parsers, the line splitter and the table writer shared by the text-table readers.</summary>
public static class Util
{
    // The launcher makes its culture (LaunchCulture) every thread's; cells are read by its rules
    // whatever the thread's culture is.
    static readonly CultureInfo s_culture = Tarn.LaunchCulture.Instance;

    static readonly JsonSerializerOptions s_json = new JsonSerializerOptions { IncludeFields = true };

    public static bool BoolParse(string v, bool def = false)
    {
        if (string.IsNullOrEmpty(v))
            return def;
        if (v[0] == '0')
            return false;
        return !string.Equals(v.ToUpperInvariant(), "FALSE", StringComparison.Ordinal);
    }

    public static bool[] BoolsParse(string v, char split = '|')
    {
        if (string.IsNullOrEmpty(v))
            return System.Array.Empty<bool>();
        var parts = v.Split(split);
        var result = new bool[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = BoolParse(parts[i], false);
        return result;
    }

    public static int IntParse(string v, int def = 0)
    {
        if (string.IsNullOrEmpty(v))
            return def;
        if (int.TryParse(v, NumberStyles.Integer, s_culture, out int n))
            return n;
        Log.Error("int.TryParse Error! str:{0}", v);
        return def;
    }

    public static float FloatParse(string v, float def = 0)
    {
        if (string.IsNullOrEmpty(v))
            return def;
        if (float.TryParse(v, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out float f))
            return f;
        Log.Error("float.TryParse Error! str : {0}", v);
        return def;
    }

    public static long LongParse(string v, long def = 0)
    {
        if (string.IsNullOrEmpty(v))
            return def;
        if (long.TryParse(v, NumberStyles.Integer, s_culture, out long n))
            return n;
        Log.Error("long.TryParse Error! str : {0}", v);
        return def;
    }

    public static int[] IntsParse(string text, char split = '|')
    {
        if (string.IsNullOrEmpty(text))
            return System.Array.Empty<int>();
        var parts = text.Split(split);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = IntParse(parts[i], 0);
        return result;
    }

    public static float[] FloatsParse(string text, char split = '|')
    {
        if (string.IsNullOrEmpty(text))
            return System.Array.Empty<float>();
        var parts = text.Split(split);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = FloatParse(parts[i], 0);
        return result;
    }

    /// <summary>The JSON text mapped onto a new T (public fields and properties by name); the default of T on failure.</summary>
    public static T JosnObjParse<T>(string text)
    {
        if (string.IsNullOrEmpty(text))
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, s_json);
        }
        catch (Exception e)
        {
            Log.Error("str:{0} type:{1} error!", text, typeof(T).FullName);
            Log.Exception(e);
            return default;
        }
    }

    /// <summary>
    /// Fills vsField with the cells of one line: every separator ends a cell, a last cell is added
    /// only when not empty, and backslash-n in a cell becomes a line feed. False for an empty line.
    /// </summary>
    public static bool Split(string src, List<string> vsField, char compart)
    {
        vsField.Clear();
        if (string.IsNullOrEmpty(src))
            return false;

        int start = 0;
        for (int i = 0; i < src.Length; i++)
        {
            if (src[i] == compart)
            {
                vsField.Add(Cell(src, start, i - start));
                start = i + 1;
            }
        }
        if (start < src.Length)
            vsField.Add(Cell(src, start, src.Length - start));
        return true;
    }

    static string Cell(string src, int start, int length)
    {
        string cell = src.Substring(start, length);
        return cell.Contains("\\n", StringComparison.Ordinal) ? cell.Replace("\\n", "\n", StringComparison.Ordinal) : cell;
    }

    /// <summary>The rows as text: cells joined by compart, each row ended by a line feed; nothing is quoted.</summary>
    public static string Write(List<List<string>> rows, char compart)
    {
        var sb = new StringBuilder();
        foreach (var row in rows)
        {
            for (int x = 0; x < row.Count; x++)
            {
                if (x > 0)
                    sb.Append(compart);
                sb.Append(row[x]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
