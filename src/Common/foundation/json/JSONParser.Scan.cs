using System.Buffers;
using System.Globalization;

internal sealed partial class JSONParser
{
    private JSONParsedText.Container[] _found;
    private int _foundCount;

    /// <summary>The scanned text, once <see cref="Scan"/> succeeded.</summary>
    public JSONParsedText Text => _text;

    /// <summary>
    /// Checks the text from position 0 as one value, or with <paramref name="asArray"/> as an array whose first
    /// token is taken as the opening bracket whatever it is, and records its objects and arrays.
    /// </summary>
    /// <returns>The token the value starts with (for the array form <c>TOKEN_SQUARED_OPEN</c>), or
    /// <c>TOKEN_NONE</c> once anything failed; <see cref="Index"/> then tells where. After success
    /// <see cref="BuildTop"/> and the parsed text's containers give the values.</returns>
    public int Scan(bool asArray)
    {
        _found = ArrayPool<JSONParsedText.Container>.Shared.Rent(Math.Min(16 + _json.Length / 64, 1 << 20));
        _foundCount = 0;
        int token;
        if (asArray)
        {
            ScanArray();
            token = JSONObject.TOKEN_SQUARED_OPEN;
        }
        else
        {
            token = ScanValue();
        }

        if (_success)
            _text = new JSONParsedText(_json, _found.AsSpan(0, _foundCount), this);
        ArrayPool<JSONParsedText.Container>.Shared.Return(_found);
        _found = null;
        return _success ? token : JSONObject.TOKEN_NONE;
    }

    /// <summary>One value; answers its first token (<c>TOKEN_NULL</c> for the word null), <c>TOKEN_NONE</c> on failure.</summary>
    private int ScanValue()
    {
        SkipWhitespace();
        int token = _index < _json.Length ? _json[_index] switch
        {
            '"' => JSONObject.TOKEN_STRING,
            '{' => JSONObject.TOKEN_CURLY_OPEN,
            '[' => JSONObject.TOKEN_SQUARED_OPEN,
            '-' or (>= '0' and <= '9') => JSONObject.TOKEN_NUMBER,
            _ => Peek(),
        } : JSONObject.TOKEN_NONE;
        switch (token)
        {
            case JSONObject.TOKEN_STRING:
                SkipText();
                break;
            case JSONObject.TOKEN_NUMBER:
                ScanNumber();
                break;
            case JSONObject.TOKEN_CURLY_OPEN:
                ScanObject();
                break;
            case JSONObject.TOKEN_SQUARED_OPEN:
                ScanArray();
                break;
            case JSONObject.TOKEN_TRUE:
            case JSONObject.TOKEN_NULL:
                _index += 4;
                break;
            case JSONObject.TOKEN_FALSE:
                _index += 5;
                break;
            default:
                _success = false;
                break;
        }
        return _success ? token : JSONObject.TOKEN_NONE;
    }

    /// <summary>An object; its first token is taken as the opening brace whatever it is.</summary>
    private void ScanObject()
    {
        if (!Enter())
            return;
        TakeOpening('{');
        int node = Open();
        int count = 0;
        string json = _json;
        while (true)
        {
            SkipWhitespace();
            char c = _index < json.Length ? json[_index] : '\0';
            if (c == ',')
            {
                _index++;
                continue;
            }
            if (c == '}')
            {
                _index++;
                _depth--;
                Close(node, count);
                return;
            }
            // Any token but these starts a member, its first character taken as the key's opening quote.
            if (c != '"' && Peek() == JSONObject.TOKEN_NONE)
            {
                _success = false;
                return;
            }

            SkipText();
            if (!_success)
                return;
            if (!TakeColon())
            {
                _success = false;
                return;
            }
            if (ScanValue() == JSONObject.TOKEN_NONE)
                return;
            count++;
        }
    }

    /// <summary>An array; its first token is taken as the opening bracket whatever it is. The word null is not counted.</summary>
    private void ScanArray()
    {
        if (!Enter())
            return;
        TakeOpening('[');
        int node = Open();
        int count = 0;
        string json = _json;
        while (true)
        {
            SkipWhitespace();
            if (_index == json.Length)
            {
                _success = false;
                return;
            }
            char c = json[_index];
            if (c == ',')
            {
                _index++;
                continue;
            }
            if (c == ']')
            {
                _index++;
                _depth--;
                Close(node, count);
                return;
            }

            int token = ScanValue();
            if (token == JSONObject.TOKEN_NONE)
                return;
            if (token != JSONObject.TOKEN_NULL)
                count++;
        }
    }

    private void TakeOpening(char bracket)
    {
        SkipWhitespace();
        if (_index < _json.Length && _json[_index] == bracket)
            _index++;
        else
            NextToken();
    }

    private int Open()
    {
        if (_foundCount == _found.Length)
        {
            JSONParsedText.Container[] larger = ArrayPool<JSONParsedText.Container>.Shared.Rent(_found.Length * 2);
            _found.AsSpan().CopyTo(larger);
            ArrayPool<JSONParsedText.Container>.Shared.Return(_found);
            _found = larger;
        }
        int node = _foundCount++;
        _found[node].Start = _index;
        return node;
    }

    private void Close(int node, int count)
    {
        ref JSONParsedText.Container container = ref _found[node];
        container.End = _index;
        container.Count = count;
        container.Next = _foundCount;
    }

    /// <summary>The longest run of number characters; a failure unless it reads as a double.</summary>
    private void ScanNumber()
    {
        ReadOnlySpan<char> json = _json;
        int start = _index;
        int end = start;
        if (json[end] == '-')
            end++;
        while (end < json.Length && (uint)(json[end] - '0') <= 9)
            end++;
        // A plain integer (the common case) needs no second look.
        if (end > start && json[end - 1] != '-' && (end == json.Length || !IsNumberChar(json[end])))
        {
            _index = end;
            return;
        }
        while (end < json.Length && IsNumberChar(json[end]))
            end++;
        _index = end;
        ReadOnlySpan<char> run = json[start..end];
        if (!IsPlainNumber(run) && !double.TryParse(run, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            _success = false;
    }

    /// <summary>Digits with an optional minus, fraction and exponent: a form that certainly reads as a double.</summary>
    private static bool IsPlainNumber(ReadOnlySpan<char> run)
    {
        int i = run.Length > 0 && run[0] == '-' ? 1 : 0;
        int digits = SkipDigits(run, ref i);
        if (digits == 0)
            return false;
        if (i < run.Length && run[i] == '.')
        {
            i++;
            if (SkipDigits(run, ref i) == 0)
                return false;
        }
        if (i < run.Length && (run[i] | 0x20) == 'e')
        {
            i++;
            if (i < run.Length && (run[i] == '-' || run[i] == '+'))
                i++;
            if (SkipDigits(run, ref i) == 0)
                return false;
        }
        return i == run.Length;
    }

    private static int SkipDigits(ReadOnlySpan<char> run, ref int i)
    {
        int start = i;
        while (i < run.Length && (uint)(run[i] - '0') <= 9)
            i++;
        return i - start;
    }
}
