public partial class JSONArray
{
    /// <summary>The element (texts unquoted, null stays null), or a new plain placeholder object past the end. Never logs.</summary>
    public object opt(int i)
    {
        // The placeholder lets a caller tell an index past the end from a stored null. A negative
        // index still throws.
        if (i >= arrayList.Count)
            return new object();
        object value = arrayList[i];
        return value is string text ? JSONObject.unquote(text) : value;
    }

    /// <summary>
    /// Merges an index past the end with a stored null, so the callers give their default for both.
    /// A negative index throws.
    /// </summary>
    private object OptRaw(int i) => i < arrayList.Count ? arrayList[i] : null;

    public bool optBoolean(int i, bool defaultValue) => OptRaw(i) is bool b ? b : defaultValue;

    /// <summary>
    /// NaN marks a missing or non-numeric element, where getDouble gives 0.
    /// </summary>
    public double optDouble(int i) => optDouble(i, double.NaN);

    public double optDouble(int i, double defaultValue)
    {
        switch (OptRaw(i))
        {
            case int n: return n;
            case long l: return l;
            case double d: return d;
            default: return defaultValue;
        }
    }

    public int optInt(int i) => optInt(i, 0);

    public int optInt(int i, int defaultValue)
    {
        object value = OptRaw(i);
        // The default covers missing and non-numeric elements only; a number too large for an int
        // still throws OverflowException.
        return value != null && JSONObject.TryToInt(value, out int result) ? result : defaultValue;
    }

    public long optLong(int i) => optLong(i, 0);

    public long optLong(int i, long defaultValue)
    {
        switch (OptRaw(i))
        {
            case int n: return n;
            case long l: return l;
            // Rounds ties to even; NaN or a value outside the long range throws rather than giving
            // the default.
            case double d: return Convert.ToInt64(d);
            default: return defaultValue;
        }
    }

    public string optString(int i) => optString(i, string.Empty);

    /// <summary>The unquoted text, another element's text form, or the default for null or an index past the end.</summary>
    public string optString(int i, string defaultValue)
    {
        object value = OptRaw(i);
        if (value == null)
            return defaultValue;
        return value is string text ? JSONObject.unquote(text) : value.ToString();
    }

    /// <summary>
    /// Unlike getJSONArray, a text element is not parsed but gives an empty array. That new array
    /// is not stored, so additions to it are not kept here.
    /// </summary>
    public JSONArray optJSONArray(int i) => OptRaw(i) as JSONArray ?? new JSONArray();

    public JSONObject optJSONObject(int i) => OptRaw(i) as JSONObject ?? new JSONObject();
}
