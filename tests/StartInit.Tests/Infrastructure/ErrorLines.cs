namespace StartInit.Tests.Infrastructure;

/// <summary>
/// A log back end that keeps the error and exception lines, formatted, from any thread. A format that does not
/// fit its arguments is kept as "BAD FORMAT: " + the format, so a test can see that a text was used as a format.
/// </summary>
public sealed class ErrorLines : Log.I
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    private void Add(string format, params object[] args)
    {
        string text;
        try
        {
            text = args.Length == 0 ? format : string.Format(format, args);
        }
        catch (FormatException)
        {
            text = "BAD FORMAT: " + format;
        }
        lock (_lines) _lines.Add(text);
    }

    public void Debug(string format) { }
    public void Debug(string format, object p0) { }
    public void Debug(string format, object p0, object p1) { }
    public void Debug(string format, object p0, object p1, object p2) { }
    public void Debug(string format, object[] objs) { }
    public void Warning(string format) { }
    public void Warning(string format, object p0) { }
    public void Warning(string format, object p0, object p1) { }
    public void Warning(string format, object p0, object p1, object p2) { }
    public void Warning(string format, object[] objs) { }
    public void Error(string format) => Add(format);
    public void Error(string format, object p0) => Add(format, p0);
    public void Error(string format, object p0, object p1) => Add(format, p0, p1);
    public void Error(string format, object p0, object p1, object p2) => Add(format, p0, p1, p2);
    public void Error(string format, object[] objs) => Add(format, objs);
    public void Exception(Exception ex) => Add("exception: " + ex.Message);
}
