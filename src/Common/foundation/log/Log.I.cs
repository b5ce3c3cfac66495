public static partial class Log
{
    /// <summary>
    /// A log back end. The sixteen operations keep this slot order: five forms each of
    /// Debug, Warning and Error, then Exception.
    /// </summary>
    public interface I
    {
        void Debug(string format);
        void Debug(string format, object p0);
        void Debug(string format, object p0, object p1);
        void Debug(string format, object p0, object p1, object p2);
        void Debug(string format, object[] objs);

        void Warning(string format);
        void Warning(string format, object p0);
        void Warning(string format, object p0, object p1);
        void Warning(string format, object p0, object p1, object p2);
        void Warning(string format, object[] objs);

        void Error(string format);
        void Error(string format, object p0);
        void Error(string format, object p0, object p1);
        void Error(string format, object p0, object p1, object p2);
        void Error(string format, object[] objs);

        void Exception(System.Exception ex);
    }
}
