using System.Text;
using Engine;

/// <summary>
/// The process-wide file logger. Producers on any thread copy their records into blocks of a lane of
/// their own without taking a lock; a writer thread of its own writes them in queue order in batches
/// every 200 ms (sooner under a burst), so callers never wait for the disk.
/// One file "Logger{time}.log" per run in the temporary-cache folder; older "*.log" files there are
/// deleted at start. What is queued is written at <see cref="Release"/>, at process exit and when an
/// unhandled exception ends the process.
/// </summary>
public partial class Logger : Singleton<Logger>
{
    private string Filename;

    /// <summary>When false an existing file of the same name is replaced; when true the writer appends.</summary>
    public bool IsAppend = false;

    /// <summary>Optional hook called with (text, "", level) for every record logged through the static operations.</summary>
    public static LogCallback _LogCallback_;

    // True while the writer last found nothing to write; state for a debugger, read by nothing.
#pragma warning disable CS0414
    private volatile bool IsEnd;
#pragma warning restore CS0414
    private volatile bool IsRun;
    private volatile bool IsThreadEnd;

    private StreamWriter m_streamWriter;
    // Guards the list of producer lanes (Logger.Lanes.cs).
    private object m_write_lock;
    private Thread m_thread;

    // Held by whoever writes to the file (the writer thread, release, the exit handlers); never by producers.
    private readonly object m_file_lock = new object();
    private readonly AutoResetEvent m_wake = new AutoResetEvent(false);
    private bool m_writeFailed;
    private bool m_closed;
    private bool m_reopenNeedsNewLine;

    public string logfile { get; protected set; }

    /// <summary>The temporary-cache folder followed by "/".</summary>
    public static string RootPath => App.TemporaryCachePath + "/";

    public Logger()
    {
        IsRun = true;
        Filename = "Logger{0}.log";
        m_write_lock = new object();

        logfile = RootPath + string.Format(Filename, GetNowTime());
        // The other "*.log" files go in the writer thread's first pass (deleting a file can take milliseconds, and the
        // logger is made on the main thread before the first frame); one of this name is replaced now.
        if (File.Exists(logfile))
        {
            try { File.Delete(logfile); } catch (Exception) { }
        }

        try
        {
            Open(IsAppend);
            WriteBanner();

            m_thread = new Thread(UpdateThread) { IsBackground = true, Name = "Logger" };
            m_thread.Start();

            App.LogMessage -= LogCallback;
            App.LogMessage += LogCallback;
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }
        catch (Exception ex)
        {
            ReportWriteError(ex);
            IsEnd = true;
            Release();
        }
    }

    /// <summary>The local time as "year-month-day-hour-minute-second", without leading zeros.</summary>
    public static string GetNowTime()
    {
        var now = Now();
        return string.Format("{0}-{1}-{2}-{3}-{4}-{5}", now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
    }

    /// <summary>
    /// Deletes the "*.log" files directly in <see cref="RootPath"/> (no subfolder, no other extension);
    /// the first failure ends the clean-up silently.
    /// </summary>
    public static void RemoveLogFile() => RemoveLogFiles(null);

    private static void RemoveLogFiles(string keep)
    {
        try
        {
            var options = new EnumerationOptions { MatchType = MatchType.Simple, RecurseSubdirectories = false, AttributesToSkip = 0 };
            foreach (var file in Directory.EnumerateFiles(RootPath, "*.log", options))
            {
                if (!file.EndsWith(".log", StringComparison.Ordinal) || file == keep) continue;
                File.Delete(file);
            }
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Shuts the logger down: writes what is queued, closes the file and releases the singleton;
    /// later static log calls drop their records.
    /// </summary>
    public void Release()
    {
        App.LogMessage -= LogCallback;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;

        if (m_thread != null)
        {
            IsRun = false;
            m_wake.Set();
            if (m_thread != Thread.CurrentThread && !IsThreadEnd) m_thread.Join();
            m_thread = null;
        }

        lock (m_file_lock)
        {
            Drain(final: true);
            try
            {
                m_streamWriter?.Close();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
            m_streamWriter = null;
            m_closed = true;
        }

        ClearLanes();
        // A second release, after a new logger was made, must not drop that one.
        if (sInstance == null || ReferenceEquals(sInstance, this)) ReleaseInstance();
    }

    /// <summary>Writes everything queued so far, on the calling thread, once the writer's first pass is done.</summary>
    internal void Flush()
    {
        WaitFirstPass();
        lock (m_file_lock) Drain(final: true);
    }

    // The writer thread's first pass: the old log files deleted, the banner written out.
    private readonly ManualResetEventSlim m_firstPass = new(false);

    private void FirstPass()
    {
        lock (m_file_lock)
        {
            RemoveLogFiles(logfile);
            try
            {
                m_streamWriter?.Flush();
            }
            catch (Exception ex)
            {
                // The banner is lost; the next batch reopens the file.
                if (!m_closed) ReportWriteError(ex);
                try { m_streamWriter?.Dispose(); } catch (Exception) { }
                m_streamWriter = null;
                m_reopenNeedsNewLine = true;
            }
        }
        m_firstPass.Set();
    }

    // Bounded: a writer thread that never ran (or died) must not hold a flush up for ever.
    private void WaitFirstPass()
    {
        if (m_thread != null && m_thread != Thread.CurrentThread) m_firstPass.Wait(5000);
    }

    private void Open(bool append)
    {
        var folder = Path.GetDirectoryName(logfile);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = OpenStream != null
            ? OpenStream(logfile, append)
            : new FileStream(logfile, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        bool newLine = append && m_reopenNeedsNewLine && !EndsWithNewLine(logfile);
        m_reopenNeedsNewLine = false;
        m_streamWriter = new StreamWriter(stream, new UTF8Encoding(true), 32 * 1024);
        // A batch that failed half-way may have left a partial line: the next record starts a line of its own.
        if (newLine) m_streamWriter.Write("\r\n");
    }

    private static bool EndsWithNewLine(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (probe.Length == 0) return true;
            probe.Seek(-1, SeekOrigin.End);
            return probe.ReadByte() == '\n';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void WriteBanner()
    {
        // Written out: spaces made at run time would cost the first log a compile.
        const string blank = "+                                                                             +";
        const string title = "+                         Logger singleton created.                           +";
        const string tab = "+                                                     \t                    +";
        const string dashes = "+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+-+";
        var w = m_streamWriter;
        w.WriteLine(Now().ToString());
        w.WriteLine(dashes);
        w.WriteLine(blank);
        w.WriteLine(title);
        w.WriteLine(tab);
        w.WriteLine(dashes);
    }

    private void UpdateThread()
    {
        FirstPass();
        while (IsRun)
        {
            bool wrote;
            lock (m_file_lock) wrote = Drain(final: false);
            IsEnd = !wrote;
            m_wake.WaitOne(WriteInterval);
        }
        lock (m_file_lock) Drain(final: true);
        IsEnd = true;
        IsThreadEnd = true;
    }

    private void OnProcessExit(object sender, EventArgs e) => Flush();

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        // The exception that ends the process is the line most worth having in the file.
        try
        {
            if (e.ExceptionObject is Exception ex) LogException(ex);
            else LogError("Unhandled exception: {0}", e.ExceptionObject);
        }
        catch (Exception) { }
        Flush();
    }
}
