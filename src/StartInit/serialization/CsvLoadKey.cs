namespace CsvCommon;

/// <summary>
/// A keyed text table read out of the resource pack ("Data/" + name), with typed cells; also
/// reads the language table into a source-text-to-translation map.
/// </summary>
public class CsvLoadKey : KeyCsvReader, ICsvLoad
{
    public CsvLoadKey()
    {
    }

    public CsvLoadKey(string workPath) : base(workPath)
    {
    }

    /// <summary>Reads the pack entry "Data/" + file; false and an error log when there is none.</summary>
    public override bool LoadFile(string file, char compart, bool bAdd = false)
    {
        using var stream = OpenPackEntry(file);
        if (stream == null)
        {
            Log.Error("file:{0} not find!", file);
            return false;
        }
        LoadStream(stream, compart, bAdd);
        return true;
    }

    /// <summary>
    /// Reads the language table "Data/" + file into cntolang: two header lines, then key, Chinese
    /// and English columns; the column read follows the language sl (6 and 40: 1, 10: 2, else 0).
    /// The first line of a key wins. The rows of this reader stay untouched.
    /// </summary>
    public void LoadFile(string file, Dictionary<string, string> cntolang, int sl)
    {
        byte[] bytes;
        using (var stream = OpenPackEntry(file))
        {
            if (stream == null)
            {
                Log.Error("file:{0} not find!", file);
                return;
            }
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            bytes = ms.ToArray();
        }
        ReadLangTable(ABServerInfo.ReadText(bytes), cntolang, sl);
    }

    internal static void ReadLangTable(string text, Dictionary<string, string> cntolang, int sl)
    {
        int column = sl == 6 || sl == 40 ? 1 : sl == 10 ? 2 : 0;
        using var reader = new StringReader(text);
        reader.ReadLine();
        reader.ReadLine();
        string line;
        while ((line = reader.ReadLine()) != null)
        {
            var pieces = line.Split('\t');
            if (pieces.Length >= 2 && column < pieces.Length)
                cntolang.TryAdd(pieces[0], pieces[column]);
        }
    }

    static Stream OpenPackEntry(string file) => Kp.TextLoad.GetStream(file);

    public virtual string getStr(int y, int x)
    {
        if (y < 0 || y >= YCount || x < 0 || x >= GetXCount(y))
            return "";
        return m_dataList[y][x];
    }

    /// <summary>The cell split at c with every piece kept; an empty array for an empty cell.</summary>
    public virtual string[] getStrs(int y, int x, char c)
    {
        string s = getStr(y, x);
        return string.IsNullOrEmpty(s) ? System.Array.Empty<string>() : s.Split(c);
    }

    public virtual int getInt(int y, int x, int defValue = 0) => Util.IntParse(getStr(y, x), defValue);

    public virtual float getFloat(int y, int x, float defValue = 0) => Util.FloatParse(getStr(y, x), defValue);

    public virtual long getLong(int y, int x, long defValue = 0) => Util.LongParse(getStr(y, x), defValue);

    public virtual bool getBool(int y, int x, bool defValue = false) => Util.BoolParse(getStr(y, x), defValue);

    public virtual int[] getInts(int y, int x, char c = '|') => Util.IntsParse(getStr(y, x), c);

    public virtual float[] getFloats(int y, int x, char c = '|') => Util.FloatsParse(getStr(y, x), c);

    public virtual bool[] getBools(int y, int x, char c = '|') => Util.BoolsParse(getStr(y, x), c);

    public virtual T getJosnObjParse<T>(int y, int x)
    {
        try
        {
            return Util.JosnObjParse<T>(getStr(y, x));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return default;
        }
    }
}
