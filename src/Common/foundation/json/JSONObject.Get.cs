public partial class JSONObject
{
    /// <summary>The value of the key (texts unquoted), or null; a missing key is logged.</summary>
    public object get(string key)
    {
        if (!map.TryGetValue(key, out object value))
        {
            Log.Error("JSONObject: TryGetValue() failed with key " + key);
            return null;
        }
        return value is string text ? unquote(text) : value;
    }

    /// <summary>A boolean, or an integer that is exactly 1; false otherwise.</summary>
    public bool getBoolean(string key)
    {
        switch (get(key))
        {
            case null: return false;
            case bool b: return b;
            case int i: return i == 1;
            case long l: return l == 1;
            default:
                Log.Error("JSONObject: getBoolean() failed cast with key " + key);
                return false;
        }
    }

    public double getDouble(string key)
    {
        switch (get(key))
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case double d: return d;
            default:
                Log.Error("JSONObject: getDouble() failed cast with key " + key);
                return 0;
        }
    }

    /// <summary>An integer or a double rounded to the nearest (ties to even).</summary>
    /// <exception cref="OverflowException">The number does not fit.</exception>
    public int getInt(string key)
    {
        object value = get(key);
        if (value == null)
            return 0;
        if (TryToInt(value, out int result))
            return result;
        Log.Error("JSONObject: getInt() failed cast with key " + key);
        return 0;
    }

    public long getLong(string key)
    {
        switch (get(key))
        {
            case null: return 0;
            case int i: return i;
            case long l: return l;
            case double d: return Convert.ToInt64(d);
            default:
                Log.Error("JSONObject: getLong() failed cast with key " + key);
                return 0;
        }
    }

    /// <summary>The text, or the empty text for a missing key or null.</summary>
    /// <exception cref="InvalidCastException">The value is not a text.</exception>
    public string getString(string key)
    {
        object value = get(key);
        return value == null ? string.Empty : (string)value;
    }

    /// <summary>The array; a text "null" gives null and any other text is parsed as an array.</summary>
    public JSONArray getJSONArray(string key)
    {
        switch (get(key))
        {
            case null: return new JSONArray();
            case JSONArray ja: return ja;
            case string text: return text == "null" ? null : new JSONArray(text);
            default:
                Log.Error("JSONObject: getJSONArray() failed cast with key " + key);
                return new JSONArray();
        }
    }

    /// <summary>The object; a text "null" gives null and any other text is parsed as an object.</summary>
    public JSONObject getJSONObject(string key)
    {
        switch (get(key))
        {
            case null: return new JSONObject();
            case JSONObject jo: return jo;
            case string text: return text == "null" ? null : new JSONObject(text);
            default:
                Log.Error("JSONObject: getJSONObject() failed cast with key " + key);
                return new JSONObject();
        }
    }

    /// <summary>Like <see cref="getInt"/>, but a missing key or null answers false without a log.</summary>
    public bool Get(string key, out int value)
    {
        value = 0;
        if (!map.TryGetValue(key, out object stored) || stored == null)
            return false;
        if (TryToInt(stored, out value))
            return true;
        Log.Error("JSONObject: getInt() failed cast with key " + key);
        return false;
    }

    public bool TryGetValueJSONArray(string key, out JSONArray array)
    {
        map.TryGetValue(key, out object value);
        array = value as JSONArray;
        return array != null;
    }

    internal static bool TryToInt(object value, out int result)
    {
        switch (value)
        {
            case int i: result = i; return true;
            case long l: result = Convert.ToInt32(l); return true;
            case double d: result = Convert.ToInt32(d); return true;
            default: result = 0; return false;
        }
    }
}
