namespace QON;

/// <summary>
/// A forward search whose answer is kept while the scan has not passed it, so that a text full of unmatched
/// openers is still searched in linear time.
/// </summary>
internal struct NextIndex
{
    private int _from;
    private int _found;
    private bool _valid;

    public void Reset() => _valid = false;

    private bool Fresh(int from) => _valid && from >= _from && (_found < 0 || from <= _found);

    public int Find(string text, char c, int from)
    {
        if (!Fresh(from))
            Store(from, from < text.Length ? text.IndexOf(c, from) : -1);
        return _found;
    }

    public int FindAny(string text, char[] any, int from)
    {
        if (!Fresh(from))
            Store(from, from < text.Length ? text.IndexOfAny(any, from) : -1);
        return _found;
    }

    public int Find(string text, string s, int from)
    {
        if (!Fresh(from))
            Store(from, from < text.Length ? text.IndexOf(s, from, StringComparison.Ordinal) : -1);
        return _found;
    }

    private void Store(int from, int found)
    {
        _from = from;
        _found = found;
        _valid = true;
    }
}
