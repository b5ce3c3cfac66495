/*
 * Keeps log calls in memory so that tests can assert on them. The overloads for each level pass
 * through Add, which tags the call with its form and stores it in Calls; Exception stores its
 * entry directly, with no format or arguments. Writers and the Exceptions getter lock the same
 * list, so a call logged from another thread doesn't corrupt it. With FormatStrictly set, a bad
 * call throws before it is stored.
 */
namespace Common.Tests.Infrastructure;

/// <summary>A log back end that records each call as its form and its arguments.</summary>
public sealed class RecordingLog : Log.I
{
    /// <summary>
    /// Arity is the number of separate arguments, or 5 for the overload that takes an array; there
    /// Args holds that array as its single element.
    /// </summary>
    public sealed record Call(string Method, int Arity, string Format, object[] Args, Exception Ex = null);

    public readonly List<Call> Calls = new();

    /// <summary>When set, the formatting forms format like the file logger does (and throw like it).</summary>
    public bool FormatStrictly;

    private void Add(string method, int arity, string format, params object[] args)
    {
        // The array form must be unwrapped first: Args is { objs }, and formatting it as it stands
        // would fill {0} with the array itself. A format such as "{1}" with one argument throws
        // FormatException here, so the call leaves no entry.
        if (FormatStrictly && arity > 0)
            _ = arity == 5 ? string.Format(format, (object[])args[0]) : string.Format(format, args);
        lock (Calls) Calls.Add(new Call(method, arity, format, args));
    }

    public void Debug(string format) => Add("Debug", 0, format);
    public void Debug(string format, object p0) => Add("Debug", 1, format, p0);
    public void Debug(string format, object p0, object p1) => Add("Debug", 2, format, p0, p1);
    public void Debug(string format, object p0, object p1, object p2) => Add("Debug", 3, format, p0, p1, p2);
    public void Debug(string format, object[] objs) => Add("Debug", 5, format, new object[] { objs });
    public void Warning(string format) => Add("Warning", 0, format);
    public void Warning(string format, object p0) => Add("Warning", 1, format, p0);
    public void Warning(string format, object p0, object p1) => Add("Warning", 2, format, p0, p1);
    public void Warning(string format, object p0, object p1, object p2) => Add("Warning", 3, format, p0, p1, p2);
    public void Warning(string format, object[] objs) => Add("Warning", 5, format, new object[] { objs });
    public void Error(string format) => Add("Error", 0, format);
    public void Error(string format, object p0) => Add("Error", 1, format, p0);
    public void Error(string format, object p0, object p1) => Add("Error", 2, format, p0, p1);
    public void Error(string format, object p0, object p1, object p2) => Add("Error", 3, format, p0, p1, p2);
    public void Error(string format, object[] objs) => Add("Error", 5, format, new object[] { objs });

    public void Exception(Exception ex)
    {
        if (FormatStrictly) ArgumentNullException.ThrowIfNull(ex);
        lock (Calls) Calls.Add(new Call("Exception", 0, null, null, ex));
    }

    public IEnumerable<Exception> Exceptions
    {
        // ToList copies while the lock is held; a lazy query would be enumerated after its
        // release.
        get { lock (Calls) return Calls.Where(c => c.Method == "Exception").Select(c => c.Ex).ToList(); }
    }
}
