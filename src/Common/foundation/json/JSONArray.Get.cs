public partial class JSONArray
{
    /// <summary>
    /// Tests the upper end only: with 3 elements, index 3 is logged and refused, while -1 passes
    /// and makes the list's indexer in the caller throw. The operation text is the start of the log
    /// line.
    /// </summary>
    private bool InRange(int i, string operation)
    {
        if (i < arrayList.Count)
            return true;
        Log.Error(operation + i + " out of range " + arrayList.Count);
        return false;
    }

    /// <summary>The element (texts unquoted); an index past the end is logged and answers null.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative index.</exception>
    public object get(int i)
    {
        if (!InRange(i, "JSONArray get(): index "))
            return null;
        object value = arrayList[i];
        return value is string text ? JSONObject.unquote(text) : value;
    }

    public bool getBoolean(int i)
    {
        if (!InRange(i, "JSONArray getBoolean(): index "))
            return false;
        // Only a stored boolean counts. Unlike JSONObject.getBoolean, the integer 1 is a failed
        // cast here, and so is a null element: both are logged and give false.
        if (arrayList[i] is bool b)
            return b;
        Log.Error("JSONArray getBoolean() failed cast with index " + i);
        return false;
    }

    public double getDouble(int i)
    {
        if (!InRange(i, "JSONArray getDouble(): index "))
            return 0;
        // A number held as text is not parsed; it is logged and gives 0. A long beyond 2^53 may
        // lose its low digits as a double.
        switch (arrayList[i])
        {
            case int n: return n;
            case long l: return l;
            case double d: return d;
            default:
                Log.Error("JSONArray getDouble() failed cast with index " + i);
                return 0;
        }
    }

    public int getInt(int i)
    {
        if (!InRange(i, "JSONArray getInt(): index "))
            return 0;
        // Doubles round to the nearest integer, ties to even: 2.5 gives 2 and 3.5 gives 4. A long
        // or double outside the int range throws OverflowException instead of giving 0.
        if (JSONObject.TryToInt(arrayList[i], out int result))
            return result;
        Log.Error("JSONArray getInt() failed cast with index " + i);
        return 0;
    }

    public long getLong(int i)
    {
        if (!InRange(i, "JSONArray getLong(): index "))
            return 0;
        switch (arrayList[i])
        {
            case int n: return n;
            case long l: return l;
            // Rounds ties to even as getInt does, and throws OverflowException for NaN or a value
            // outside the long range.
            case double d: return Convert.ToInt64(d);
            default:
                Log.Error("JSONArray getLong() failed cast with index " + i);
                return 0;
        }
    }

    /// <summary>The text, the empty text for null or an index past the end (logged), else the element's text form.</summary>
    public string getString(int i)
    {
        object value = get(i);
        // Booleans come out as "True" or "False" here, not in the lower-case form that ToString of
        // the array writes.
        return value == null ? string.Empty : value as string ?? value.ToString();
    }

    public JSONArray getJSONArray(int i)
    {
        if (!InRange(i, "JSONArray getJSONArray(): index "))
            return new JSONArray();
        switch (arrayList[i])
        {
            // The stored instance itself, so changes to it show in this array.
            case JSONArray ja: return ja;
            // Texts are stored escaped, so the quoting must come off before the parse. Each call
            // parses anew, and changes to the result do not reach this array.
            case string text: return new JSONArray(JSONObject.unquote(text));
            default:
                Log.Error("JSONArray getJSONArray() failed cast with index " + i);
                return new JSONArray();
        }
    }

    public JSONObject getJSONObject(int i)
    {
        if (!InRange(i, "JSONArray getJSONObject(): index "))
            return new JSONObject();
        switch (arrayList[i])
        {
            case JSONObject jo: return jo;
            case string text: return new JSONObject(JSONObject.unquote(text));
            default:
                Log.Error("JSONArray getJSONObject() failed cast with index " + i);
                return new JSONObject();
        }
    }
}
