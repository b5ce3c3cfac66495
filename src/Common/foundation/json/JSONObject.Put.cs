public partial class JSONObject
{
    public JSONObject put(string key, bool value)
    {
        map[key] = value;
        return this;
    }

    public JSONObject put(string key, double value)
    {
        map[key] = value;
        return this;
    }

    public JSONObject put(string key, int value)
    {
        map[key] = value;
        return this;
    }

    public JSONObject put(string key, long value)
    {
        map[key] = value;
        return this;
    }

    /// <summary>Stores <see cref="quote"/> of a text, any other value (null included) as it is.</summary>
    public JSONObject put(string key, object value)
    {
        map[key] = value is string text ? quote(text) : value;
        return this;
    }

    /// <summary>Stores a new <see cref="JSONObject"/> that shares <paramref name="value"/> as its map (null stays null).</summary>
    public JSONObject put(string key, Dictionary<string, object> value)
    {
        map[key] = value == null ? null : new JSONObject(value);
        return this;
    }

    /// <summary>Stores only a non-null value under a non-empty key that is not present yet.</summary>
    public JSONObject putOnce(string key, object value)
    {
        if (!string.IsNullOrEmpty(key) && value != null && !map.ContainsKey(key))
            put(key, value);
        return this;
    }

    /// <summary>Stores only a non-null value under a non-empty key.</summary>
    public JSONObject putOpt(string key, object value)
    {
        if (value != null && !string.IsNullOrEmpty(key))
            put(key, value);
        return this;
    }

    /// <summary>A new key takes the value as <see cref="put(string, object)"/> does; a present one becomes (or
    /// stays) an array to which the value is appended.</summary>
    public JSONObject accumulate(string key, object value) => Accumulate(key, value, false);

    /// <summary>Like <see cref="accumulate"/>, but a new key takes an array holding only the value.</summary>
    public JSONObject append(string key, object value) => Accumulate(key, value, true);

    private JSONObject Accumulate(string key, object value, bool alwaysArray)
    {
        if (map.TryGetValue(key, out object stored))
        {
            if (stored is JSONArray existing)
            {
                existing.put(value);
            }
            else
            {
                // The stored value is already in its stored (escaped) form.
                var ja = new JSONArray();
                ja.arrayList.Add(stored);
                ja.put(value);
                map[key] = ja;
            }
        }
        else if (alwaysArray)
        {
            map[key] = new JSONArray().put(value);
        }
        else
        {
            put(key, value);
        }
        return this;
    }

    /// <summary>Adds 1 in the value's own kind; a missing key or null becomes the 32-bit integer 1.</summary>
    public JSONObject increment(string key)
    {
        switch (get(key))
        {
            case null: map[key] = 1; break;
            case int i: map[key] = i + 1; break;
            case long l: map[key] = l + 1; break;
            case double d: map[key] = d + 1; break;
            default: Log.Error("JSONObject: increment failed cast with key " + key); break;
        }
        return this;
    }

    /// <summary>Removes the key; answers what <see cref="get"/> answered for it (a missing key is logged).</summary>
    public object remove(string key)
    {
        object value = get(key);
        map.Remove(key);
        return value;
    }
}
