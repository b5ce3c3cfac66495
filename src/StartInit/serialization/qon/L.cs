namespace qon;

/// <summary>
/// Log facade of the serializer and the script bridge. The back end is replaceable; by default
/// it writes to the engine's console. <c>Set(null)</c> silences everything.
/// </summary>
public static class L
{
    /// <summary>The back end.</summary>
    public interface I
    {
        void Log(object obj);
        void LogFormat(string format, object[] args);
        void LogWarningFormat(string format, object[] args);
        void LogError(object obj);
        void LogErrorFormat(string format, object[] args);
        void LogException(Exception e);
    }

    public static I active = new EngineLog();

    public static void Set(I l) => active = l;

    public static void Log(object obj) => active?.Log(obj);

    public static void LogFormat(string format, params object[] args) => active?.LogFormat(format, args);

    public static void LogWarningFormat(string format, params object[] args) => active?.LogWarningFormat(format, args);

    public static void LogError(object obj) => active?.LogError(obj);

    public static void LogErrorFormat(string format, params object[] args) => active?.LogErrorFormat(format, args);

    public static void LogException(Exception e) => active?.LogException(e);

    /// <summary>Writes to the engine's console log.</summary>
    public class EngineLog : I
    {
        public void Log(object obj) => Engine.EngineLog.Info((object)obj?.ToString());

        public void LogFormat(string format, object[] args) => Engine.EngineLog.Info((object)Format(format, args));

        public void LogWarningFormat(string format, object[] args) => Engine.EngineLog.Warning((object)Format(format, args));

        public void LogError(object obj) => Engine.EngineLog.Error((object)obj?.ToString());

        public void LogErrorFormat(string format, object[] args) => Engine.EngineLog.Error((object)Format(format, args));

        public void LogException(Exception e) => Engine.EngineLog.Exception(e);

        // A broken format must not turn a log call into a failure of the caller.
        static string Format(string format, object[] args)
        {
            if (format == null)
                return null;
            try
            {
                return args == null || args.Length == 0 ? format : string.Format(format, args);
            }
            catch (FormatException)
            {
                return format;
            }
        }
    }
}
