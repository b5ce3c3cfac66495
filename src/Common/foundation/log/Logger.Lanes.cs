public partial class Logger
{
    // Producers never share a queue: each thread appends to a lane of its own, whose lock only the
    // writer also takes (to swap the queue out), and takes its free records from that lane. The
    // writer merges the lanes by record time, so lines from several threads keep the order in which
    // they were made, and each thread's lines keep their own order.

    private const int LocalBatch = 32;
    private static int s_generation;
    private readonly int m_generation = Interlocked.Increment(ref s_generation);

    [ThreadStatic] private static Lane t_lane;
    [ThreadStatic] private static int t_laneGeneration;

    private readonly List<Lane> m_lanes = new List<Lane>();
    private readonly List<Lane> m_drainLanes = new List<Lane>();

    private sealed class Lane
    {
        public readonly object gate = new object();
        public readonly Thread owner = Thread.CurrentThread;

        // Under gate.
        public List<LogData> queue = new List<LogData>();
        public readonly List<LogData> free = new List<LogData>();

        // Writer only.
        public List<LogData> batch = new List<LogData>();
        public int next;

        // Owner thread only: free records taken from the lane in one go.
        public readonly LogData[] local = new LogData[LocalBatch];
        public int localCount;
    }

    private Lane MyLane()
    {
        var lane = t_lane;
        if (lane != null && t_laneGeneration == m_generation) return lane;
        lane = new Lane();
        lock (m_write_lock) m_lanes.Add(lane);
        t_lane = lane;
        t_laneGeneration = m_generation;
        return lane;
    }

    private LogData GetEmpty()
    {
        var lane = MyLane();
        if (lane.localCount != 0)
        {
            var r = lane.local[--lane.localCount];
            lane.local[lane.localCount] = null;
            return r;
        }

        int n = 0;
        lock (lane.gate)
        {
            var free = lane.free;
            int count = free.Count;
            int take = Math.Min(count, LocalBatch);
            for (int i = 0; i < take; ++i) lane.local[n++] = free[count - take + i];
            free.RemoveRange(count - take, take);
        }
        if (n == 0) return new LogData();
        var last = lane.local[--n];
        lane.local[n] = null;
        lane.localCount = n;
        return last;
    }

    private void Enqueue(LogData r, int level)
    {
        r.level = level;
        r.utc = UtcNow();
        r.threadid = Environment.CurrentManagedThreadId;
        var lane = MyLane();
        int queued;
        lock (lane.gate)
        {
            lane.queue.Add(r);
            queued = lane.queue.Count;
        }
        // A burst wakes the writer early instead of piling up records until the next cycle.
        if (queued == WakeAt) m_wake.Set();
    }

    // Runs under m_file_lock: takes every lane's queue, writes the records in time order and gives
    // them back to their lanes. Answers whether there was anything.
    private bool Drain()
    {
        var lanes = m_drainLanes;
        lanes.Clear();
        lock (m_write_lock)
        {
            for (int i = m_lanes.Count - 1; i >= 0; --i)
            {
                // A lane of a thread that has ended can receive nothing more: drop it once empty.
                var l = m_lanes[i];
                if (!l.owner.IsAlive && l.queue.Count == 0) m_lanes.RemoveAt(i);
            }
            lanes.AddRange(m_lanes);
        }

        int total = 0;
        for (int i = lanes.Count - 1; i >= 0; --i)
        {
            var lane = lanes[i];
            lock (lane.gate)
            {
                var t = lane.queue;
                lane.queue = lane.batch;
                lane.batch = t;
            }
            lane.next = 0;
            if (lane.batch.Count == 0) lanes.RemoveAt(i);
            else total += lane.batch.Count;
        }
        if (total == 0) return false;

        try
        {
            if (m_streamWriter == null)
            {
                if (m_closed) throw new ObjectDisposedException(nameof(Logger));
                Open(true);
            }
            // Records are only read here: the producer that reuses one resets it, which keeps
            // the records' memory from bouncing between the writer's and the producers' caches.
            if (lanes.Count == 1)
            {
                var batch = lanes[0].batch;
                for (int i = 0; i < batch.Count; ++i) WriteRecord(batch[i]);
            }
            else
            {
                for (int n = 0; n < total; ++n)
                {
                    Lane pick = null;
                    long best = long.MaxValue;
                    for (int i = 0; i < lanes.Count; ++i)
                    {
                        var lane = lanes[i];
                        if (lane.next >= lane.batch.Count) continue;
                        long ticks = lane.batch[lane.next].utc.Ticks;
                        if (ticks < best)
                        {
                            best = ticks;
                            pick = lane;
                        }
                    }
                    WriteRecord(pick.batch[pick.next++]);
                }
            }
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

        for (int i = 0; i < lanes.Count; ++i)
        {
            var lane = lanes[i];
            lock (lane.gate) lane.free.AddRange(lane.batch);
            lane.batch.Clear();
        }
        lanes.Clear();
        return true;
    }

    private void ClearLanes()
    {
        lock (m_write_lock)
        {
            foreach (var lane in m_lanes)
            {
                lock (lane.gate)
                {
                    lane.queue.Clear();
                    lane.free.Clear();
                }
            }
            m_lanes.Clear();
        }
    }
}
