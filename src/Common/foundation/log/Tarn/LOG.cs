namespace Tarn;

/// <summary>
/// The archive library's log facade: debug messages are dropped, everything else goes to <see cref="Log"/>.
/// </summary>
public static class LOG
{
    public static void Debug(string format) { }
    public static void Debug(string format, object p0) { }
    public static void Debug(string format, object p0, object p1) { }
    public static void Debug(string format, object p0, object p1, object p2) { }
    public static void Debug(string format, object[] objs) { }

    public static void Warning(string format) => Log.Warning(format);
    public static void Warning(string format, object p0) => Log.Warning(format, p0);
    public static void Warning(string format, object p0, object p1) => Log.Warning(format, p0, p1);
    public static void Warning(string format, object p0, object p1, object p2) => Log.Warning(format, p0, p1, p2);
    public static void Warning(string format, object[] objs) => Log.Warning(format, objs);

    public static void Error(string format) => Log.Error(format);
    public static void Error(string format, object p0) => Log.Error(format, p0);
    public static void Error(string format, object p0, object p1) => Log.Error(format, p0, p1);
    public static void Error(string format, object p0, object p1, object p2) => Log.Error(format, p0, p1, p2);
    public static void Error(string format, object[] objs) => Log.Error(format, objs);

    public static void Exception(System.Exception ex) => Log.Exception(ex);
}
