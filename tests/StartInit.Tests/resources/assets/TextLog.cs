/*
 * Lets tests assert on what was logged: each warning, error and exception becomes one string in
 * Lines, in the order of the calls. Has and Count compare whole lines, level prefix included, so
 * an expected text has to begin with "W ", "E " or "X ".
 */
namespace StartInit.Tests.Resources.Assets;

/// <summary>A log back end that keeps each line formatted, prefixed with its level.</summary>
public sealed class TextLog : Log.I
{
    public readonly List<string> Lines = new();

    public bool Has(string line) => Lines.Contains(line);

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>
    /// Without arguments the text is kept as it is, because string.Format would throw on a message
    /// with a lone brace such as "{".
    /// </summary>
    private void Add(string level, string format, params object[] args)
        => Lines.Add(level + " " + (args.Length == 0 ? format : string.Format(format, args)));

    /// <summary>
    /// Debug calls leave no line, so they cannot upset a count or a search.
    /// </summary>
    public void Debug(string format) { }
    public void Debug(string format, object p0) { }
    public void Debug(string format, object p0, object p1) { }
    public void Debug(string format, object p0, object p1, object p2) { }
    public void Debug(string format, object[] objs) { }
    public void Warning(string format) => Add("W", format);
    public void Warning(string format, object p0) => Add("W", format, p0);
    public void Warning(string format, object p0, object p1) => Add("W", format, p0, p1);
    public void Warning(string format, object p0, object p1, object p2) => Add("W", format, p0, p1, p2);
    public void Warning(string format, object[] objs) => Add("W", format, objs);
    public void Error(string format) => Add("E", format);
    public void Error(string format, object p0) => Add("E", format, p0);
    public void Error(string format, object p0, object p1) => Add("E", format, p0, p1);
    public void Error(string format, object p0, object p1, object p2) => Add("E", format, p0, p1, p2);
    public void Error(string format, object[] objs) => Add("E", format, objs);
    /// <summary>
    /// Only the type name and message are kept, so a test need not match a stack trace.
    /// </summary>
    public void Exception(Exception ex) => Lines.Add("X " + ex.GetType().Name + ": " + ex.Message);
}
