namespace Network.Protocol;

/// <summary>A loose property object: named values and the name of the class they stand for.</summary>
public class PO
{
    public Dictionary<string, object> dic = new();
    public string objectClass;

    public PO() { }

    public PO(string objectClass) => this.objectClass = objectClass;

    public string ObjectClass
    {
        get => objectClass;
        set => objectClass = value;
    }

    /// <summary>Adds a value; a key already present fails.</summary>
    public void Add(string key, object value) => dic.Add(key, value);

    /// <summary>Reading a missing key fails.</summary>
    public object this[string key]
    {
        get => dic[key];
        set => dic[key] = value;
    }

    public bool IsEmpty() => dic.Count == 0;
}
