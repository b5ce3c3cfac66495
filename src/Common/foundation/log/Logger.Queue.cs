using Engine;

public partial class Logger
{
    private static readonly string[] s_levelNames = { "Error", "Assert", "Warning", "Log", "Exception" };

    /// <summary>The clock of record times and of the file name; null means the system's local time.</summary>
    internal static TimeProvider Clock;

    /// <summary>Opens the log file (path, append); null means a plain file stream.</summary>
    internal static Func<string, bool, Stream> OpenStream;

    /// <summary>Queued records at which a producer wakes the writer before its cycle ends.</summary>
    internal const int WakeAt = 1024;

    /// <summary>Milliseconds between two batches of the writer thread.</summary>
    internal static int WriteInterval = 200;

    public static void LogDebug(string format, object[] objs) => LogFormat(3, format, 5, null, null, null, objs);
    public static void LogDebug(string format) => LogInfo(3, format);
    public static void LogDebug(string format, object p0) => LogFormat(3, format, 1, p0, null, null, null);
    public static void LogDebug(string format, object p0, object p1) => LogFormat(3, format, 2, p0, p1, null, null);
    public static void LogDebug(string format, object p0, object p1, object p2) => LogFormat(3, format, 3, p0, p1, p2, null);

    public static void LogWarning(string format, object[] objs) => LogFormat(2, format, 5, null, null, null, objs);
    public static void LogWarning(string format) => LogInfo(2, format);
    public static void LogWarning(string format, object p0) => LogFormat(2, format, 1, p0, null, null, null);
    public static void LogWarning(string format, object p0, object p1) => LogFormat(2, format, 2, p0, p1, null, null);
    public static void LogWarning(string format, object p0, object p1, object p2) => LogFormat(2, format, 3, p0, p1, p2, null);

    public static void LogError(string format, object[] objs) => LogFormat(0, format, 5, null, null, null, objs);
    public static void LogError(string format) => LogInfo(0, format);
    public static void LogError(string format, object p0) => LogFormat(0, format, 1, p0, null, null, null);
    public static void LogError(string format, object p0, object p1) => LogFormat(0, format, 2, p0, p1, null, null);
    public static void LogError(string format, object p0, object p1, object p2) => LogFormat(0, format, 3, p0, p1, p2, null);

    /// <summary>Logs "Message:{0} StackTrace:{1} Source:{2}" at level Exception; a null exception throws.</summary>
    public static void LogException(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        LogFormat(4, "Message:{0} StackTrace:{1} Source:{2}", 3, ex.Message, ex.StackTrace, ex.Source, null);
    }

    private static void LogInfo(int level, string text)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;
        _LogCallback_?.Invoke(text, string.Empty, (LogType)level);
        inst.Log(level, text);
    }

    private void Log(int level, string text)
    {
        var r = GetEmpty();
        r.text = text;
        Enqueue(r, level);
    }

    // The formatting forms: the text is formatted into the pooled record on the caller's thread,
    // with the caller's culture; a malformed format throws to the caller and queues nothing.
    private static void LogFormat(int level, string format, int argc, object p0, object p1, object p2, object[] objs)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;

        var r = inst.GetEmpty();
        r.text = null;
        r.Reset();
        try
        {
            switch (argc)
            {
                case 1: r.body.AppendFormat(null, format, p0); break;
                case 2: r.body.AppendFormat(null, format, p0, p1); break;
                case 3: r.body.AppendFormat(null, format, p0, p1, p2); break;
                default: r.body.AppendFormat(null, format, objs); break;
            }
        }
        catch
        {
            r.Clear();
            lock (inst.m_poolList) inst.m_poolList.Add(r);
            throw;
        }

        var hook = _LogCallback_;
        if (hook != null) hook(r.body.ToString(), string.Empty, (LogType)level);
        inst.Enqueue(r, level);
    }

    /// <summary>Receives the engine's log messages, from any thread.</summary>
    private static void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (!IsHas) return;
        var inst = sInstance;
        if (inst == null) return;
        var r = inst.GetEmpty();
        r.text = null;
        r.Reset();
        r.body.Append("condition:").Append(condition).Append(", stackTrace:").Append(stackTrace);
        inst.Enqueue(r, (int)type);
    }

    // Each producer thread keeps a few free records of its own, taken from the pool in one go,
    // so most calls take only the queue's lock.
    private const int LocalBatch = 32;
    private static int s_generation;
    private readonly int m_generation = Interlocked.Increment(ref s_generation);
    [ThreadStatic] private static LogData[] t_free;
    [ThreadStatic] private static int t_freeCount;
    [ThreadStatic] private static int t_freeGeneration;

    private LogData GetEmpty()
    {
        if (t_freeCount != 0 && t_freeGeneration == m_generation)
        {
            var r = t_free[--t_freeCount];
            t_free[t_freeCount] = null;
            return r;
        }
        return Refill();
    }

    private LogData Refill()
    {
        var cache = t_free ??= new LogData[LocalBatch];
        if (t_freeGeneration != m_generation)
        {
            Array.Clear(cache);
            t_freeGeneration = m_generation;
        }
        int n = 0;
        lock (m_poolList)
        {
            int count = m_poolList.Count;
            int take = Math.Min(count, LocalBatch);
            for (int i = 0; i < take; ++i) cache[n++] = m_poolList[count - take + i];
            m_poolList.RemoveRange(count - take, take);
        }
        if (n == 0)
        {
            t_freeCount = 0;
            return new LogData();
        }
        var last = cache[--n];
        cache[n] = null;
        t_freeCount = n;
        return last;
    }

    private void Enqueue(LogData r, int level)
    {
        r.level = level;
        r.utc = UtcNow();
        r.threadid = Environment.CurrentManagedThreadId;
        int queued;
        lock (m_write_lock)
        {
            m_writeList.Add(r);
            queued = m_writeList.Count;
        }
        // A burst wakes the writer early instead of piling up records until the next cycle.
        if (queued == WakeAt) m_wake.Set();
    }

    private static DateTime Now()
    {
        var clock = Clock;
        return clock == null ? DateTime.Now : clock.GetLocalNow().DateTime;
    }

    private static DateTime UtcNow()
    {
        var clock = Clock;
        return clock == null ? DateTime.UtcNow : clock.GetUtcNow().UtcDateTime;
    }

    // Writer thread only: the zone offset is looked up once per quarter hour of UTC time, since
    // offsets change only at such boundaries.
    private long m_offsetBucket = long.MinValue;
    private TimeSpan m_offset;

    private DateTime ToLocal(DateTime utc)
    {
        long bucket = utc.Ticks / (TimeSpan.TicksPerMinute * 15);
        if (bucket != m_offsetBucket)
        {
            var zone = Clock?.LocalTimeZone ?? TimeZoneInfo.Local;
            m_offset = zone.GetUtcOffset(utc);
            m_offsetBucket = bucket;
        }
        return new DateTime(utc.Ticks + m_offset.Ticks, DateTimeKind.Local);
    }

    // Runs under m_file_lock: takes the queue, writes it and gives the records back to the pool.
    private void Drain()
    {
        var batch = m_batch;
        lock (m_write_lock)
        {
            m_batch = m_writeList;
            m_writeList = batch;
        }
        batch = m_batch;
        if (batch.Count == 0) return;

        try
        {
            if (m_streamWriter == null)
            {
                if (m_closed) throw new ObjectDisposedException(nameof(Logger));
                Open(true);
            }
            // Records are only read here: the producer that reuses one resets it, which keeps
            // the records' memory from bouncing between the writer's and the producers' caches.
            for (int i = 0; i < batch.Count; ++i)
                WriteRecord(batch[i]);
            m_streamWriter.Flush();
            m_writeFailed = false;
        }
        catch (Exception ex)
        {
            // The batch is lost; the file is reopened for the next one.
            if (!m_closed) ReportWriteError(ex);
            try { m_streamWriter?.Dispose(); } catch (Exception) { }
            m_streamWriter = null;
        }

        lock (m_poolList) m_poolList.AddRange(batch);
        batch.Clear();
    }

    // Writer thread only: the line prefix of the last record, reused while thread, level and millisecond repeat.
    private readonly char[] m_prefix = new char[128];
    private int m_prefixLength;
    private long m_prefixMs = long.MinValue;
    private int m_prefixTid;
    private int m_prefixLevel;

    private void WriteRecord(LogData r)
    {
        long ms = r.utc.Ticks / TimeSpan.TicksPerMillisecond;
        if (ms != m_prefixMs || r.threadid != m_prefixTid || r.level != m_prefixLevel)
        {
            m_prefixMs = ms;
            m_prefixTid = r.threadid;
            m_prefixLevel = r.level;
            m_prefixLength = FormatPrefix(m_prefix, r, ToLocal(r.utc));
        }

        // "tid:{3} {0}:{1} {2}\r\n"
        var w = m_streamWriter;
        w.Write(m_prefix, 0, m_prefixLength);
        if (r.text != null) w.Write(r.text);
        else if (r.Body != null) w.Write(r.Body);
        w.Write("\r\n");
    }

    // "tid:{3} {0}:" then the time as "y-M-d,h:m:s ms" and a space, written without building strings.
    private static int FormatPrefix(Span<char> buf, LogData r, DateTime t)
    {
        int n = 0;
        Put(buf, ref n, "tid:");
        PutInt(buf, ref n, r.threadid);
        buf[n++] = ' ';
        if ((uint)r.level < (uint)s_levelNames.Length) Put(buf, ref n, s_levelNames[r.level]);
        else PutInt(buf, ref n, r.level);
        buf[n++] = ':';
        PutInt(buf, ref n, t.Year); buf[n++] = '-';
        PutInt(buf, ref n, t.Month); buf[n++] = '-';
        PutInt(buf, ref n, t.Day); buf[n++] = ',';
        PutInt(buf, ref n, t.Hour); buf[n++] = ':';
        PutInt(buf, ref n, t.Minute); buf[n++] = ':';
        PutInt(buf, ref n, t.Second); buf[n++] = ' ';
        PutInt(buf, ref n, t.Millisecond); buf[n++] = ' ';
        return n;
    }

    private static void Put(Span<char> buf, ref int n, string s)
    {
        s.AsSpan().CopyTo(buf.Slice(n));
        n += s.Length;
    }

    private static void PutInt(Span<char> buf, ref int n, int value)
    {
        value.TryFormat(buf.Slice(n), out int written);
        n += written;
    }

    private void ReportWriteError(Exception ex)
    {
        if (m_writeFailed) return;
        m_writeFailed = true;
        try { EngineLog.Error((object)("Logger cannot write " + logfile + ": " + ex.Message)); }
        catch (Exception) { }
    }
}
