public partial class Logger
{
    /// <summary>One log record as the logger describes it to callers: level, text, time and thread.</summary>
    public class LogData
    {
        /// <summary>Numbered as the engine numbers its log kinds: 0 Error, 1 Assert, 2 Warning, 3 Log, 4 Exception.</summary>
        public int level;
        public string text;
        /// <summary>When the record was made, in local time (kept in UTC).</summary>
        public DateTime time
        {
            get => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
            set => utc = value.ToUniversalTime();
        }
        public int threadid;

        internal DateTime utc;

        /// <summary>The time as "year-month-day,hour:minute:second millisecond", without leading zeros.</summary>
        public string Time => string.Format("{0}-{1}-{2},{3}:{4}:{5} {6}",
            time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, time.Millisecond);
    }
}
