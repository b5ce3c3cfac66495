/// <summary>The built-in default language (Chinese); its table is read once, at construction.</summary>
public class CNLang : ILang
{
    public string Code = "中文";
    public string Res = "cn";
    public Dictionary<string, string> cnToLang = new Dictionary<string, string>();

    public CNLang()
    {
        // The number passed here must match the one systemLanguage reports.
        Lang.ReadTable(cnToLang, 40);
    }

    public string code => Code;
    public string res => Res;
    public Engine.Font defaultFont => null;
    public bool isDone => true;
    public int systemLanguage => 40;

    /// <summary>
    /// Null or a text without an entry comes back unchanged.
    /// </summary>
    public string To(string value)
        => value != null && cnToLang.TryGetValue(value, out var text) ? text : value;

    /// <summary>
    /// Nothing in this class refills the table, so To then returns its input.
    /// </summary>
    public void Release() => cnToLang.Clear();
}
