public static partial class Log
{
    /// <summary>The back end that discards everything; active until another is installed.</summary>
    public class NL : I
    {
        /// <summary>
        /// The empty bodies never look at the format or call ToString on an argument, so a
        /// malformed format raises no FormatException here and the fallback in Log is not reached.
        /// The caller has still evaluated, and where needed boxed, its arguments before the call.
        /// </summary>
        public void Debug(string format) { }
        public void Debug(string format, object p0) { }
        public void Debug(string format, object p0, object p1) { }
        public void Debug(string format, object p0, object p1, object p2) { }
        public void Debug(string format, object[] objs) { }

        public void Warning(string format) { }
        public void Warning(string format, object p0) { }
        public void Warning(string format, object p0, object p1) { }
        public void Warning(string format, object p0, object p1, object p2) { }
        public void Warning(string format, object[] objs) { }

        public void Error(string format) { }
        public void Error(string format, object p0) { }
        public void Error(string format, object p0, object p1) { }
        public void Error(string format, object p0, object p1, object p2) { }
        public void Error(string format, object[] objs) { }

        /// <summary>
        /// Exceptions are discarded like messages, so one reported before Log.Set installs another
        /// back end is lost.
        /// </summary>
        public void Exception(System.Exception ex) { }
    }
}
