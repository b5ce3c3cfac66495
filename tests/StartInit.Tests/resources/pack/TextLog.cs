/*
 * Captures log calls in memory so that a test can assert on them. Constructing a TextLog installs
 * it as the process-wide logger, the logging overloads all pass through Add into Lines, and
 * Dispose installs another logger, so it belongs in a using statement around the calls under test.
 */
namespace StartInit.Tests.Resources.Pack;

/// <summary>Records every log call as "Level: text" (formatted) for the scope of a test.</summary>
public sealed class TextLog : Log.I, IDisposable
{
    /// <summary>
    /// Also serves as the lock for both lists, since log calls may come from several threads.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<Exception> Exceptions = new();

    public TextLog() => Log.Set(this);

    /// <summary>
    /// Sets a fresh logger, not the one that was active before, so nested TextLogs do not restore
    /// each other.
    /// </summary>
    public void Dispose() => Log.Set(new Log.NL());

    public bool Has(string text) { lock (Lines) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }

    void Add(string level, string text) { lock (Lines) Lines.Add(level + ": " + text); }

    /// <summary>
    /// Stored unformatted, so braces in the text survive; the overloads with arguments go through
    /// string.Format, which throws to the caller on a bad placeholder.
    /// </summary>
    public void Debug(string format) => Add("Debug", format);
    public void Debug(string format, object p0) => Add("Debug", string.Format(format, p0));
    public void Debug(string format, object p0, object p1) => Add("Debug", string.Format(format, p0, p1));
    public void Debug(string format, object p0, object p1, object p2) => Add("Debug", string.Format(format, p0, p1, p2));
    public void Debug(string format, object[] objs) => Add("Debug", string.Format(format, objs));
    public void Warning(string format) => Add("Warning", format);
    public void Warning(string format, object p0) => Add("Warning", string.Format(format, p0));
    public void Warning(string format, object p0, object p1) => Add("Warning", string.Format(format, p0, p1));
    public void Warning(string format, object p0, object p1, object p2) => Add("Warning", string.Format(format, p0, p1, p2));
    public void Warning(string format, object[] objs) => Add("Warning", string.Format(format, objs));
    public void Error(string format) => Add("Error", format);
    public void Error(string format, object p0) => Add("Error", string.Format(format, p0));
    public void Error(string format, object p0, object p1) => Add("Error", string.Format(format, p0, p1));
    public void Error(string format, object p0, object p1, object p2) => Add("Error", string.Format(format, p0, p1, p2));
    public void Error(string format, object[] objs) => Add("Error", string.Format(format, objs));

    public void Exception(Exception ex)
    {
        lock (Lines)
        {
            Exceptions.Add(ex);
            Lines.Add("Exception: " + ex.Message);
        }
    }
}
