using System.Globalization;
using System.Text;

namespace SimpleExpressionEngine;

/// <summary>
/// Splits a text into tokens. A character outside the grammar is not consumed and leaves the token as it was
/// (<see cref="Stuck"/> then tells so); the parser turns that into an error where it could not make progress.
/// </summary>
public class Tokenizer
{
    private readonly TextReader _reader;
    private char _currentChar;
    private Token _currentToken;
    private double _number;
    private string _identifier;
    private int _position = -1;
    private int _tokenStart;
    private readonly StringBuilder _text = new();

    public Tokenizer(TextReader reader)
    {
        _reader = reader;
        NextChar();
        NextToken();
    }

    public Token Token => _currentToken;

    public double Number => _number;

    public string Identifier => _identifier;

    /// <summary>Index in the text (from 0) where the current token starts, or of the character outside the grammar
    /// when <see cref="Stuck"/>; the text's length at the end.</summary>
    public int Position => _tokenStart;

    /// <summary>The last <see cref="NextToken"/> met a character outside the grammar and consumed nothing.</summary>
    public bool Stuck { get; private set; }

    /// <summary>The character under examination; code 0 at the end of the text.</summary>
    public char CurrentChar => _currentChar;

    public void NextChar()
    {
        int ch = _reader.Read();
        _currentChar = ch < 0 ? '\0' : (char)ch;
        _position++;
    }

    public void NextToken()
    {
        Stuck = false;
        while (char.IsWhiteSpace(_currentChar)) NextChar();
        _tokenStart = _position;

        switch (_currentChar)
        {
            case '\0':
                _currentToken = Token.EOF;
                return;
            case '+': NextChar(); _currentToken = Token.Add; return;
            case '-': NextChar(); _currentToken = Token.Subtract; return;
            case '*': NextChar(); _currentToken = Token.Multiply; return;
            case '/': NextChar(); _currentToken = Token.Divide; return;
            case '(': NextChar(); _currentToken = Token.OpenParens; return;
            case ')': NextChar(); _currentToken = Token.CloseParens; return;
            case ',': NextChar(); _currentToken = Token.Comma; return;
        }

        if (char.IsDigit(_currentChar) || _currentChar == '.')
        {
            _text.Clear();
            char last = '\0';
            while (char.IsDigit(_currentChar) || (_currentChar == '.' && last != '.'))
            {
                _text.Append(_currentChar);
                last = _currentChar;
                NextChar();
            }
            _number = double.Parse(_text.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture);
            _currentToken = Token.Number;
            return;
        }

        if (char.IsLetter(_currentChar) || _currentChar == '_')
        {
            _text.Clear();
            while (char.IsLetterOrDigit(_currentChar) || _currentChar == '.' || _currentChar == '_')
            {
                _text.Append(_currentChar);
                NextChar();
            }
            _identifier = _text.ToString();
            _currentToken = Token.Identifier;
            return;
        }

        Stuck = true;
    }
}
