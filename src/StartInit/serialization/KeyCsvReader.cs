namespace CsvCommon;

/// <summary>A text table whose chosen key row names the columns.</summary>
public class KeyCsvReader : CsvReader
{
    public Dictionary<string, int> KeyToIndexList = new Dictionary<string, int>();

    public KeyCsvReader()
    {
    }

    public KeyCsvReader(string workPath)
    {
        this.workPath = workPath;
    }

    public override void OnClear() => KeyToIndexList.Clear();

    /// <summary>Maps each non-empty cell of row index to its column; a repeated key keeps its first column.</summary>
    public virtual void generateKey(int index)
    {
        if (m_dataList.Count == 0)
            return;
        var row = m_dataList[index];
        for (int x = 0; x < row.Count; x++)
        {
            string key = row[x];
            if (string.IsNullOrEmpty(key))
                continue;
            if (!KeyToIndexList.TryAdd(key, x))
                Log.Error("Key:{0} Repeat!", key);
        }
    }

    /// <summary>The column of key; -1 and an error log when it is unknown.</summary>
    public virtual int GetIndex(string key)
    {
        if (key != null && KeyToIndexList.TryGetValue(key, out int index))
            return index;
        Log.Error("file:{0} key:{1} not fild!", filename, key);
        return -1;
    }

    /// <summary>The column of key; -1 when it is unknown.</summary>
    public virtual int TryIndex(string key)
        => key != null && KeyToIndexList.TryGetValue(key, out int index) ? index : -1;
}
