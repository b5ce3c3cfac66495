namespace TestShared;

/// <summary>
/// A log back end that keeps each call as one formatted line, prefixed with its level: "D ", "W ", "E ", and
/// "X " plus the exception's type name for exceptions. Made, it is the log back end; disposed, the log is silent.
/// Shared by the test projects (linked into each).
/// </summary>
public sealed class TextLog : Log.I, IDisposable
{
    public readonly List<string> Lines = new();
    public readonly List<Exception> Exceptions = new();

    public TextLog() => Log.Set(this);

    public void Dispose() => Log.Set(new Log.NL());

    /// <summary>Whether a line is exactly <paramref name="line"/> (its level prefix included).</summary>
    public bool Has(string line) { lock (Lines) return Lines.Contains(line); }

    /// <summary>How many lines are exactly <paramref name="line"/>.</summary>
    public int Count(string line) { lock (Lines) return Lines.Count(l => l == line); }

    /// <summary>Whether a line holds <paramref name="text"/> anywhere.</summary>
    public bool Contains(string text) { lock (Lines) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }

    private void Add(string level, string format, params object[] args)
    {
        string line = level + " " + (args.Length == 0 ? format : string.Format(format, args));
        lock (Lines) Lines.Add(line);
    }

    public void Debug(string format) => Add("D", format);
    public void Debug(string format, object p0) => Add("D", format, p0);
    public void Debug(string format, object p0, object p1) => Add("D", format, p0, p1);
    public void Debug(string format, object p0, object p1, object p2) => Add("D", format, p0, p1, p2);
    public void Debug(string format, object[] objs) => Add("D", format, objs);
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

    public void Exception(Exception ex)
    {
        lock (Lines)
        {
            Exceptions.Add(ex);
            Lines.Add("X " + ex.GetType().Name + ": " + ex.Message);
        }
    }
}
