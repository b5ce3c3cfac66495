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

        // A formatted message is copied here from the producer's own scratch builder, so steady
        // logging allocates nothing and the record is the only memory the writer reads.
        internal char[] chars = System.Array.Empty<char>();
        internal int length;

        internal void SetChars(StringBuilder sb)
        {
            int n = sb.Length;
            if (chars.Length < n || chars.Length > 16 * 1024 && n <= 256)
                chars = new char[System.Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n))];
            sb.CopyTo(0, chars, 0, n);
            length = n;
        }

        /// <summary>The time as "year-month-day,hour:minute:second millisecond", without leading zeros.</summary>
        public string Time => string.Format("{0}-{1}-{2},{3}:{4}:{5} {6}",
            time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, time.Millisecond);

        /// <summary>The message: the plain text, else what was formatted into the record.</summary>
        internal string Text => text ?? new string(chars, 0, length);

        internal void Clear()
        {
            text = string.Empty;
            length = 0;
        }
    }
}
