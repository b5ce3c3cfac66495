public partial class JSONObject
{
    /// <summary>The value (texts unquoted), or a new plain placeholder object for a missing key or null. Never logs.</summary>
    public object opt(string key)
    {
        if (!map.TryGetValue(key, out object value) || value == null)
            return new object();
        return value is string text ? unquote(text) : value;
    }

    /// <summary>
    /// Only a stored bool counts: a number such as 1 or a text such as "true" gives the default.
    /// </summary>
    public bool optBoolean(string key, bool defaultValue) =>
        map.TryGetValue(key, out object value) && value is bool b ? b : defaultValue;

    /// <summary>
    /// NaN equals nothing, itself included, so callers detect the fallback with double.IsNaN.
    /// </summary>
    public double optDouble(string key) => optDouble(key, double.NaN);

    public double optDouble(string key, double defaultValue)
    {
        // A missing key leaves value null, which matches no type case below and so reaches the
        // default.
        map.TryGetValue(key, out object value);
        // Parsed numbers arrive as long or double; int and float can only come from values stored
        // by code. Texts are not parsed, so "1.5" gives the default.
        switch (value)
        {
            case int i: return i;
            case long l: return l;
            case double d: return d;
            case float f: return f;
            default: return defaultValue;
        }
    }

    public int optInt(string key) => optInt(key, 0);

    public int optInt(string key, int defaultValue)
    {
        map.TryGetValue(key, out object value);
        return value != null && TryToInt(value, out int result) ? result : defaultValue;
    }

    public long optLong(string key) => optLong(key, 0);

    public long optLong(string key, long defaultValue)
    {
        map.TryGetValue(key, out object value);
        switch (value)
        {
            case int i: return i;
            case long l: return l;
            // Rounds to the nearest integer, halves to even: 2.5 gives 2 and 3.5 gives 4. NaN or a
            // value outside the long range throws OverflowException instead of giving the default.
            case double d: return Convert.ToInt64(d);
            default: return defaultValue;
        }
    }

    public string optString(string key) => optString(key, string.Empty);

    /// <summary>The unquoted text, another value's text form, or the default for a missing key or null.</summary>
    public string optString(string key, string defaultValue)
    {
        if (!map.TryGetValue(key, out object value) || value == null)
            return defaultValue;
        return value is string text ? unquote(text) : value.ToString();
    }

    /// <summary>
    /// The fallback array is not stored in the map, so additions to it are lost unless the caller
    /// puts it.
    /// </summary>
    public JSONArray optJSONArray(string key) =>
        map.TryGetValue(key, out object value) && value is JSONArray ja ? ja : new JSONArray();

    public JSONObject optJSONObject(string key) =>
        map.TryGetValue(key, out object value) && value is JSONObject jo ? jo : new JSONObject();
}
