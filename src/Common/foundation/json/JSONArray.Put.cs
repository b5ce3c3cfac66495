public partial class JSONArray
{
    public JSONArray put(bool value)
    {
        arrayList.Add(value);
        return this;
    }

    public JSONArray put(double value)
    {
        arrayList.Add(value);
        return this;
    }

    public JSONArray put(int value)
    {
        arrayList.Add(value);
        return this;
    }

    public JSONArray put(long value)
    {
        arrayList.Add(value);
        return this;
    }

    /// <summary>Appends <see cref="JSONObject.quote"/> of a text, any other value (null included) as it is.</summary>
    public JSONArray put(object value)
    {
        arrayList.Add(value is string text ? JSONObject.quote(text) : value);
        return this;
    }

    public JSONArray put(int index, bool value) => Set(index, value);

    public JSONArray put(int index, double value) => Set(index, value);

    public JSONArray put(int index, int value) => Set(index, value);

    public JSONArray put(int index, long value) => Set(index, value);

    /// <summary>At the length appends, below it replaces; any other index is the list's range error.</summary>
    public JSONArray put(int index, object value) => Set(index, value is string text ? JSONObject.quote(text) : value);

    private JSONArray Set(int index, object value)
    {
        if (index == arrayList.Count)
            arrayList.Add(value);
        else
            arrayList[index] = value;
        return this;
    }
}
