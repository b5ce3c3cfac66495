/*
 * Stands in as the system's logger while a command runs. Program calls Install before the command
 * and sets the log back to null afterwards, so messages from library code reach the same error
 * writer that the command was given.
 */
namespace ContentTool;

/// <summary>Sends the system's warnings, errors and exceptions to the tool's error output; debug text is dropped.</summary>
internal sealed class ConsoleLog : Log.I
{
    /// <summary>
    /// Belongs to the caller; it is written to here but not closed.
    /// </summary>
    readonly TextWriter _w;

    ConsoleLog(TextWriter w) => _w = w;

    public static void Install(TextWriter w) => Log.Set(new ConsoleLog(w));

    public void Debug(string format) { }
    public void Debug(string format, object p0) { }
    public void Debug(string format, object p0, object p1) { }
    public void Debug(string format, object p0, object p1, object p2) { }
    public void Debug(string format, object[] objs) { }

    /// <summary>
    /// Text without arguments is written as it is, so braces in it are harmless; the overloads with
    /// arguments pass through string.Format, where a stray brace throws.
    /// </summary>
    public void Warning(string format) => _w.WriteLine("warning: " + format);
    public void Warning(string format, object p0) => _w.WriteLine("warning: " + string.Format(format, p0));
    public void Warning(string format, object p0, object p1) => _w.WriteLine("warning: " + string.Format(format, p0, p1));
    public void Warning(string format, object p0, object p1, object p2) => _w.WriteLine("warning: " + string.Format(format, p0, p1, p2));
    public void Warning(string format, object[] objs) => _w.WriteLine("warning: " + string.Format(format, objs));

    public void Error(string format) => _w.WriteLine("error: " + format);
    public void Error(string format, object p0) => _w.WriteLine("error: " + string.Format(format, p0));
    public void Error(string format, object p0, object p1) => _w.WriteLine("error: " + string.Format(format, p0, p1));
    public void Error(string format, object p0, object p1, object p2) => _w.WriteLine("error: " + string.Format(format, p0, p1, p2));
    public void Error(string format, object[] objs) => _w.WriteLine("error: " + string.Format(format, objs));

    /// <summary>
    /// Only the message is printed, without the stack trace or inner exceptions.
    /// </summary>
    public void Exception(Exception ex) => _w.WriteLine("error: " + ex.Message);
}
