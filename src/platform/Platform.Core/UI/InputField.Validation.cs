/*
 * Decides, one character at a time, what may enter the field's text for its content type. SetText
 * offers each character at the end of what it has accepted so far, while Insert offers a typed one
 * at the caret with a copy of the whole text. Both drop the character on '\0' and otherwise store
 * the returned one, so a rule may also change it, as the name rule does with letter case.
 */
namespace Engine;

public partial class InputField
{
    private const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="text"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(System.Text.StringBuilder text, int pos, char ch)
    {
        switch (_contentType)
        {
            case InputFieldContentType.Standard:
            case InputFieldContentType.Password:
                // SetText sends standard text here only for line breaks in a single-line field,
                // and Insert never does.
                return MultiLine || (ch != '\n' && ch != '\r') ? ch : '\0';
            case InputFieldContentType.IntegerNumber:
            case InputFieldContentType.Pin:
            {
                // Nothing may go in front of a leading minus: with "-5" and the caret at 0, typing
                // 3 would give "3-5".
                bool cursorBeforeDash = pos == 0 && text.Length > 0 && text[0] == '-';
                if (cursorBeforeDash) return '\0';
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && _contentType == InputFieldContentType.IntegerNumber) return ch;
                return '\0';
            }
            case InputFieldContentType.DecimalNumber:
            {
                bool cursorBeforeDash = pos == 0 && text.Length > 0 && text[0] == '-';
                if (cursorBeforeDash) return '\0';
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0) return ch;
                // One separator in the whole text, whichever of the two it is: "1.5" refuses a
                // further comma as well as a point.
                if ((ch == '.' || ch == ',') && text.ToString().IndexOfAny(new[] { '.', ',' }) < 0) return ch;
                return '\0';
            }
            case InputFieldContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case InputFieldContentType.Name:
            {
                // The start of the text counts as following a space, so the first letter is
                // capitalised and a leading space or apostrophe is refused.
                char prev = pos > 0 ? text[pos - 1] : ' ';
                if (char.IsLetter(ch))
                    return prev is ' ' or '-' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                if (ch == '\'' && prev != ' ' && prev != '\'' && !text.ToString().Contains('\'')) return ch;
                if (ch == ' ' && prev != ' ' && pos > 0) return ch;
                return '\0';
            }
            case InputFieldContentType.EmailAddress:
            {
                if (char.IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@' && text.ToString().IndexOf('@') < 0) return ch;
                if (EmailSpecialCharacters.IndexOf(ch) >= 0) return ch;
                if (ch == '.')
                {
                    char last = pos > 0 ? text[pos - 1] : ' ';
                    // The character that would follow the new one; at the end a line break stands
                    // in, which never equals a point. Looking both ways stops "a.b" from becoming
                    // "a..b" on either side of the point.
                    char next = pos < text.Length ? text[pos] : '\n';
                    if (last != '.' && next != '.') return ch;
                }
                return '\0';
            }
            default:
                return ch;
        }
    }
}
