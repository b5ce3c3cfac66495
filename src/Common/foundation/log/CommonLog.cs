/*
 * Passes each log operation to the static Logger method of the matching level, with the format and
 * arguments untouched. An instance takes effect once it is handed to Log.Set, after which the Log
 * facade calls it through Log.I. It holds no state and catches nothing, so a failure in Logger
 * travels up to Log, which answers a FormatException by calling the format-only form of the same
 * level and drops other exceptions.
 */
namespace Kp;

/// <summary>The log back end that sends every call to the file logger.</summary>
public class CommonLog : Log.I
{
    public void Debug(string format) => Logger.LogDebug(format);
    public void Debug(string format, object p0) => Logger.LogDebug(format, p0);
    public void Debug(string format, object p0, object p1) => Logger.LogDebug(format, p0, p1);
    public void Debug(string format, object p0, object p1, object p2) => Logger.LogDebug(format, p0, p1, p2);
    public void Debug(string format, object[] objs) => Logger.LogDebug(format, objs);

    public void Warning(string format) => Logger.LogWarning(format);
    public void Warning(string format, object p0) => Logger.LogWarning(format, p0);
    public void Warning(string format, object p0, object p1) => Logger.LogWarning(format, p0, p1);
    public void Warning(string format, object p0, object p1, object p2) => Logger.LogWarning(format, p0, p1, p2);
    public void Warning(string format, object[] objs) => Logger.LogWarning(format, objs);

    public void Error(string format) => Logger.LogError(format);
    public void Error(string format, object p0) => Logger.LogError(format, p0);
    public void Error(string format, object p0, object p1) => Logger.LogError(format, p0, p1);
    public void Error(string format, object p0, object p1, object p2) => Logger.LogError(format, p0, p1, p2);
    public void Error(string format, object[] objs) => Logger.LogError(format, objs);

    public void Exception(System.Exception ex) => Logger.LogException(ex);
}
