/// <summary>
/// The static log facade: every call goes unchanged to the installed back end (<see cref="Set"/>).
/// Logging never throws back to the caller: a back end that fails on a malformed format gets the
/// raw format text through its plain form instead, and any other failure is dropped.
/// </summary>
public static partial class Log
{
    /// <summary>
    /// Null means logging is off. Each public method copies this field to a local before testing
    /// it, so a Set(null) on another thread cannot turn the reference null between the test and the
    /// call.
    /// </summary>
    private static I active;

    /// <summary>
    /// Runs before the first use of any static member of Log, so a message logged before Set
    /// reaches NL and a later Set is not overwritten.
    /// </summary>
    static Log()
    {
        active = new NL();
    }

    /// <summary>Installs the back end (null turns logging off).</summary>
    public static void Set(I l) => active = l;

    public static void Debug(string format)
    {
        var a = active;
        if (a == null) return;
        // There is no fallback to Plain here, because Plain would only repeat this same call with
        // the same text.
        try { a.Debug(format); } catch (System.Exception) { }
    }

    public static void Debug(string format, object p0)
    {
        var a = active;
        if (a == null) return;
        // The FormatException clause must precede the general one, which would otherwise cover it.
        // With a back end that formats, Debug("{1}", x) has no argument 1 and throws, so Plain(a,
        // 3, "{1}") logs the text {1} through a.Debug(format). A FormatException thrown by an
        // argument's own ToString takes the same path.
        try { a.Debug(format, p0); } catch (System.FormatException) { Plain(a, 3, format); } catch (System.Exception) { }
    }

    public static void Debug(string format, object p0, object p1)
    {
        var a = active;
        if (a == null) return;
        try { a.Debug(format, p0, p1); } catch (System.FormatException) { Plain(a, 3, format); } catch (System.Exception) { }
    }

    public static void Debug(string format, object p0, object p1, object p2)
    {
        var a = active;
        if (a == null) return;
        try { a.Debug(format, p0, p1, p2); } catch (System.FormatException) { Plain(a, 3, format); } catch (System.Exception) { }
    }

    /// <summary>
    /// Overload resolution prefers this form to the single-object one for an object[] or string[],
    /// whose elements then become the arguments {0}, {1} and so on. An int[] is not an object[], so
    /// it goes to the p0 form as one argument.
    /// </summary>
    public static void Debug(string format, object[] objs)
    {
        var a = active;
        if (a == null) return;
        try { a.Debug(format, objs); } catch (System.FormatException) { Plain(a, 3, format); } catch (System.Exception) { }
    }

    public static void Warning(string format)
    {
        var a = active;
        if (a == null) return;
        try { a.Warning(format); } catch (System.Exception) { }
    }

    public static void Warning(string format, object p0)
    {
        var a = active;
        if (a == null) return;
        // Level 2 makes Plain retry as a warning, so the raw text keeps its severity.
        try { a.Warning(format, p0); } catch (System.FormatException) { Plain(a, 2, format); } catch (System.Exception) { }
    }

    public static void Warning(string format, object p0, object p1)
    {
        var a = active;
        if (a == null) return;
        try { a.Warning(format, p0, p1); } catch (System.FormatException) { Plain(a, 2, format); } catch (System.Exception) { }
    }

    public static void Warning(string format, object p0, object p1, object p2)
    {
        var a = active;
        if (a == null) return;
        try { a.Warning(format, p0, p1, p2); } catch (System.FormatException) { Plain(a, 2, format); } catch (System.Exception) { }
    }

    public static void Warning(string format, object[] objs)
    {
        var a = active;
        if (a == null) return;
        try { a.Warning(format, objs); } catch (System.FormatException) { Plain(a, 2, format); } catch (System.Exception) { }
    }

    public static void Error(string format)
    {
        var a = active;
        if (a == null) return;
        try { a.Error(format); } catch (System.Exception) { }
    }

    public static void Error(string format, object p0)
    {
        var a = active;
        if (a == null) return;
        // Level 0 selects the error form in Plain.
        try { a.Error(format, p0); } catch (System.FormatException) { Plain(a, 0, format); } catch (System.Exception) { }
    }

    public static void Error(string format, object p0, object p1)
    {
        var a = active;
        if (a == null) return;
        try { a.Error(format, p0, p1); } catch (System.FormatException) { Plain(a, 0, format); } catch (System.Exception) { }
    }

    public static void Error(string format, object p0, object p1, object p2)
    {
        var a = active;
        if (a == null) return;
        try { a.Error(format, p0, p1, p2); } catch (System.FormatException) { Plain(a, 0, format); } catch (System.Exception) { }
    }

    public static void Error(string format, object[] objs)
    {
        var a = active;
        if (a == null) return;
        try { a.Error(format, objs); } catch (System.FormatException) { Plain(a, 0, format); } catch (System.Exception) { }
    }

    public static void Exception(System.Exception ex)
    {
        var a = active;
        if (a == null) return;
        // No format is involved, so there is no text to fall back on and one catch is enough.
        try { a.Exception(ex); } catch (System.Exception) { }
    }

    // A format that does not match its arguments still leaves its text in the log.
    private static void Plain(I a, int level, string format)
    {
        // Plain runs inside a catch clause, and the clauses beside it do not cover what it throws.
        // Without this try, a second failure of the back end would reach the code that logged.
        try
        {
            // The numbers must match those passed by the callers above: 0 for Error, 2 for
            // Warning, 3 for Debug, which lands in the default case as any other value would.
            switch (level)
            {
                case 0: a.Error(format); break;
                case 2: a.Warning(format); break;
                default: a.Debug(format); break;
            }
        }
        catch (System.Exception) { }
    }
}
