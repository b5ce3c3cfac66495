/// <summary>One language of the client: its code, resource suffix, translation, font and life cycle.</summary>
public interface ILang
{
    /// <summary>The language's code; "中文" for the default language.</summary>
    string code { get; }

    /// <summary>Suffix of the language's sprite atlas; "cn" for the default language.</summary>
    string res { get; }

    /// <summary>The translation of a source text, or the text itself.</summary>
    string To(string value);

    /// <summary>The language's font; null while it is not loaded or when there is none.</summary>
    Engine.Font defaultFont { get; }

    bool isDone { get; }

    void Release();

    /// <summary>The engine's system-language number of the language.</summary>
    int systemLanguage { get; }
}
