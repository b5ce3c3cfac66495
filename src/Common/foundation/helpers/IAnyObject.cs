/// <summary>A string-keyed property bag.</summary>
public interface IAnyObject
{
    object GetValue(string key);

    void SetValue(string key, object value);
}
