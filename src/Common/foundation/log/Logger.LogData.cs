using System.Text;

public partial class Logger
{
    /// <summary>One pooled log record.</summary>
    public class LogData
    {
        /// <summary>Numbered as the engine numbers its log kinds: 0 Error, 1 Assert, 2 Warning, 3 Log, 4 Exception.</summary>
        public int level;
        public string text;
        /// <summary>When the record was made, in local time (kept in UTC: the producer takes the cheaper clock).</summary>
        public DateTime time
        {
            get => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
            set => utc = value.ToUniversalTime();
        }
        public int threadid;

        internal DateTime utc;

        // Formatted records are built here instead of in a new string, so steady logging allocates nothing.
        private StringBuilder m_body;

        internal StringBuilder body => m_body ??= new StringBuilder(128);

        /// <summary>The time as "year-month-day,hour:minute:second millisecond", without leading zeros.</summary>
        public string Time => string.Format("{0}-{1}-{2},{3}:{4}:{5} {6}",
            time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, time.Millisecond);

        /// <summary>The message: the plain text, else what was formatted into the record.</summary>
        internal string Text => text ?? m_body?.ToString() ?? string.Empty;

        internal StringBuilder Body => m_body;

        internal void Clear()
        {
            text = string.Empty;
            Reset();
        }

        /// <summary>Empties the formatted text before the record is filled again.</summary>
        internal void Reset()
        {
            if (m_body == null) return;
            m_body.Clear();
            // A very long message should not pin its buffer for the rest of the run.
            if (m_body.Capacity > 16 * 1024) m_body.Capacity = 128;
        }
    }
}
