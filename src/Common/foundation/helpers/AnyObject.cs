/// <summary>A string-keyed property bag whose dictionary is made on the first store of a value.</summary>
public class AnyObject
{
    private Dictionary<string, object> kvs;

    /// <summary>The stored value, or null.</summary>
    public object GetValue(string key) => kvs != null && kvs.TryGetValue(key, out object v) ? v : null;

    /// <summary>Stores a non-null value (replacing); a null value removes the key.</summary>
    public void SetValue(string key, object value)
    {
        if (value == null)
        {
            kvs?.Remove(key);
            return;
        }
        (kvs ??= new Dictionary<string, object>())[key] = value;
    }

    public void ReleaseAny()
    {
        kvs?.Clear();
        kvs = null;
    }
}
