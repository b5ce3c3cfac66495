/*
 * Collects what the code under test logs, so that a test can assert on it. The constructor makes
 * the instance the active log back end, every level's overloads pass through Add, and Dispose
 * takes it out again. Exceptions are kept apart from the text lines.
 */
namespace StartInit.Tests.Infrastructure;

/// <summary>Installs itself as the log back end for its lifetime and records every line, formatted.</summary>
public sealed class LogCapture : Log.I, IDisposable
{
    public readonly List<(string level, string text)> Lines = new();
    public readonly List<Exception> Exceptions = new();

    public LogCapture() => Log.Set(this);

    /// <summary>
    /// The log back end is global, so a capture left undisposed would go on collecting lines from
    /// later tests.
    /// </summary>
    public void Dispose() => Log.Set(null);

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows lines logged after the property was
    /// read. Logged exceptions are not among them; check Exceptions as well.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.level == "Error").Select(l => l.text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.level == "Warning").Select(l => l.text);

    /// <summary>
    /// Without arguments the text is stored as it stands, so braces in it survive. With arguments,
    /// a format that does not fit them throws FormatException into the code that logged.
    /// </summary>
    void Add(string level, string format, object[] args)
        => Lines.Add((level, args == null || args.Length == 0 ? format : string.Format(format, args)));

    public void Debug(string format) => Add("Debug", format, null);
    public void Debug(string format, object p0) => Add("Debug", format, new[] { p0 });
    public void Debug(string format, object p0, object p1) => Add("Debug", format, new[] { p0, p1 });
    public void Debug(string format, object p0, object p1, object p2) => Add("Debug", format, new[] { p0, p1, p2 });
    public void Debug(string format, object[] objs) => Add("Debug", format, objs);
    public void Warning(string format) => Add("Warning", format, null);
    public void Warning(string format, object p0) => Add("Warning", format, new[] { p0 });
    public void Warning(string format, object p0, object p1) => Add("Warning", format, new[] { p0, p1 });
    public void Warning(string format, object p0, object p1, object p2) => Add("Warning", format, new[] { p0, p1, p2 });
    public void Warning(string format, object[] objs) => Add("Warning", format, objs);
    public void Error(string format) => Add("Error", format, null);
    public void Error(string format, object p0) => Add("Error", format, new[] { p0 });
    public void Error(string format, object p0, object p1) => Add("Error", format, new[] { p0, p1 });
    public void Error(string format, object p0, object p1, object p2) => Add("Error", format, new[] { p0, p1, p2 });
    public void Error(string format, object[] objs) => Add("Error", format, objs);
    public void Exception(Exception ex) => Exceptions.Add(ex);
}
