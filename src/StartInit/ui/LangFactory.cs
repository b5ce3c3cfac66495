/// <summary>Picks a language for a system-language number and names languages.</summary>
public static class LangFactory
{
    /// <summary>For 40 and 6 a new table language; for every other number the default language itself.</summary>
    public static ILang Create(int sl)
    {
        if (sl == 40 || sl == 6)
            return new ConfigLang(sl, "中文", "en");
        return Lang.defaultLang;
    }

    public static string GetLangDesc(int sl) => sl == 6 || sl == 40 ? "简体中文" : "English";

    /// <summary>The device's language mapped: Chinese gives 40, every other language 6.</summary>
    public static int GetSystemLanguage()
    {
        int sl = (int)Engine.App.SystemLanguage;
        return sl == 6 || sl == 40 ? 40 : 6;
    }
}
