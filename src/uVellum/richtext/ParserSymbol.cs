using System.Text;

namespace QON;

/// <summary>
/// Replaces placeholder keys such as "[name]" in a text. A key may hold one '*': the text before it matches
/// literally and the match runs to the first occurrence of the text after it (or to the end of the text). A walk
/// over a text searches it once per key, however many places start a key without its end.
/// </summary>
public class ParserSymbol
{
    /// <summary>Gives the replacement of a matched text.</summary>
    public delegate string SwitchKey(string matched, object obj);

    public class Data
    {
        public string key;
        public SwitchKey fun;

        // For a key with '*': its split, and the last search for the text after the '*' in one text. While later
        // searches start at or before the occurrence found (or after a search that found none), the answer holds,
        // so a walk over a long text searches each part of it once per key.
        private string _splitOf;
        private int _star;
        private string _tail;
        private string _searchedText;
        private bool _searchedIgnoreCase;
        private int _searchedFrom;
        private int _found;

        /// <summary>Position of the '*' in <see cref="key"/>, or -1; <paramref name="tail"/> is the text after it.</summary>
        internal int Star(out string tail)
        {
            if (!ReferenceEquals(_splitOf, key))
            {
                _splitOf = key;
                _star = key.IndexOf('*');
                _tail = _star < 0 ? string.Empty : key.Substring(_star + 1);
                _searchedText = null;
            }
            tail = _tail;
            return _star;
        }

        /// <summary>The first occurrence of the tail at or after <paramref name="from"/> in <paramref name="text"/>, or -1.</summary>
        internal int NextTail(string text, int from, bool ignoreCase)
        {
            if (ReferenceEquals(_searchedText, text) && _searchedIgnoreCase == ignoreCase && from >= _searchedFrom
                && (_found < 0 || from <= _found))
                return _found;
            _searchedText = text;
            _searchedIgnoreCase = ignoreCase;
            _searchedFrom = from;
            _found = text.IndexOf(_tail, from, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
            return _found;
        }

        /// <summary>Drops the kept search, so that no text stays referenced.</summary>
        internal void ForgetSearch() => _searchedText = null;
    }

    public struct SE
    {
        public int start;
        public int end;
    }

    private readonly List<Data> mDataList = new();
    private readonly Dictionary<char, SE> FirstToPos = new();

    /// <summary>Appends a key (empty keys are ignored); call <see cref="Sorted"/> after adding.</summary>
    public void AddKey(string key, SwitchKey fun)
    {
        if (string.IsNullOrEmpty(key))
            return;
        mDataList.Add(new Data { key = key, fun = fun });
    }

    /// <summary>Sorts by first character, longer keys first, then ordinal; rebuilds the first-character table.</summary>
    public void Sorted()
    {
        mDataList.Sort((x, y) =>
        {
            int c = x.key[0].CompareTo(y.key[0]);
            if (c != 0)
                return c;
            c = y.key.Length.CompareTo(x.key.Length);
            return c != 0 ? c : string.CompareOrdinal(x.key, y.key);
        });
        FirstToPos.Clear();
        for (int i = 0; i < mDataList.Count; i++)
        {
            char first = mDataList[i].key[0];
            FirstToPos[first] = FirstToPos.TryGetValue(first, out SE se)
                ? new SE { start = se.start, end = i }
                : new SE { start = i, end = i };
        }
    }

    public Data Find(string key)
    {
        foreach (Data d in mDataList)
            if (d.key == key)
                return d;
        return null;
    }

    /// <summary>True when one is the upper-case and the other the lower-case form of one ASCII letter.</summary>
    public static bool isSameCharIgnoreCase(char x, char y) =>
        x != y && x < 128 && y < 128 && char.IsAsciiLetter(x) && char.ToLowerInvariant(x) == char.ToLowerInvariant(y);

    private static char OtherCase(char c) => char.IsAsciiLetterUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c);

    /// <summary>The entry matching at <paramref name="start"/>, with the matched text's length.</summary>
    public Data Find(string text, int start, out int matched, bool ignoreCase)
    {
        matched = 0;
        char c = text[start];
        if (FirstToPos.TryGetValue(c, out SE se))
        {
            Data d = TryRange(text, start, se, ignoreCase, out matched);
            if (d != null)
                return d;
        }
        if (ignoreCase && char.IsAsciiLetter(c) && FirstToPos.TryGetValue(OtherCase(c), out SE other))
            return TryRange(text, start, other, true, out matched);
        return null;
    }

    private Data TryRange(string text, int start, SE se, bool ignoreCase, out int matched)
    {
        for (int i = se.start; i <= se.end; i++)
        {
            Data d = mDataList[i];
            if (Match(d, text, start, ignoreCase, out matched))
                return d;
        }
        matched = 0;
        return null;
    }

    private static bool Match(Data d, string text, int start, bool ignoreCase, out int matched)
    {
        matched = 0;
        string key = d.key;
        if (key.Length > text.Length - start)
            return false;
        int star = d.Star(out string tail);
        int literal = star < 0 ? key.Length : star;
        for (int i = 0; i < literal; i++)
        {
            char k = key[i], t = text[start + i];
            if (k != t && !(ignoreCase && isSameCharIgnoreCase(k, t)))
                return false;
        }
        if (star < 0)
        {
            matched = key.Length;
            return true;
        }
        if (tail.Length == 0)
        {
            matched = text.Length - start;
            return true;
        }
        int at = d.NextTail(text, start + literal, ignoreCase);
        if (at < 0)
            return false;
        matched = at + tail.Length - start;
        return true;
    }

    private void ForgetSearches()
    {
        foreach (Data d in mDataList)
            d.ForgetSearch();
    }

    /// <summary>The text with every matched key replaced by its function's answer.</summary>
    public string To(string text, bool ignoreCase, object obj)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        using PD<StringBuilder> pd = Pool.GetSB();
        StringBuilder sb = pd.value;
        int pos = 0;
        while (pos < text.Length)
        {
            Data d = Find(text, pos, out int matched, ignoreCase);
            if (d != null && matched > 0)
            {
                sb.Append(d.fun?.Invoke(text.Substring(pos, matched), obj));
                pos += matched;
            }
            else
            {
                sb.Append(text[pos]);
                pos++;
            }
        }
        ForgetSearches();
        return sb.ToString();
    }

    /// <summary>
    /// Walks as <see cref="To(string, bool, object)"/>, handing the plain text between matches to
    /// <paramref name="segment"/> (at every match, also when empty, and once at the end when text is left).
    /// </summary>
    public void To(string text, bool ignoreCase, Action<string> segment, object obj)
    {
        if (string.IsNullOrEmpty(text))
            return;
        using PD<StringBuilder> pd = Pool.GetSB();
        StringBuilder sb = pd.value;
        int pos = 0;
        while (pos < text.Length)
        {
            Data d = Find(text, pos, out int matched, ignoreCase);
            if (d != null && matched > 0)
            {
                segment?.Invoke(sb.ToString());
                sb.Clear();
                d.fun?.Invoke(text.Substring(pos, matched), obj);
                pos += matched;
            }
            else
            {
                sb.Append(text[pos]);
                pos++;
            }
        }
        ForgetSearches();
        if (sb.Length > 0)
            segment?.Invoke(sb.ToString());
    }

    /// <summary>True when any key matches anywhere (case-sensitive).</summary>
    public bool has(string text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        bool found = false;
        for (int pos = 0; pos < text.Length && !found; pos++)
            found = Find(text, pos, out int matched, false) != null && matched > 0;
        ForgetSearches();
        return found;
    }
}
