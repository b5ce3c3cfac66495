using CommonBase;

/// <summary>
/// Runs callbacks posted from any thread on the thread that calls <see cref="Update"/>, in posting order. The
/// queue's lock is held only to append and to take the batch, never while callbacks run, so a callback may post
/// again (it runs at the next <see cref="Update"/>). One failing callback is logged and the others still run.
/// <see cref="Update"/> must be called by one thread only.
/// </summary>
/// <remarks>The handlers that carry the posts are pooled (capped), so steady posting allocates nothing beyond
/// what the caller's own callback costs (see the dispatcher benchmark).</remarks>
public class MsgDispatcher : IDispatcher
{
    private List<IHandler> mMessages;
    private List<IHandler> mTempMessages;
    private int mNext;
    private int mDepth;

    // How deep calls of Update from inside callbacks may nest before one returns without running anything.
    private const int MaxNesting = 32;

    public MsgDispatcher()
    {
        mMessages = new List<IHandler>();
        mTempMessages = new List<IHandler>();
    }

    public virtual void Message(System.Action action)
    {
        var h = PostedHandler.Get();
        h.action = action;
        Post(h);
    }

    public virtual void Message<T>(System.Action<T> action, T obj)
    {
        var h = PostedHandler<T>.Get();
        h.fun = action;
        h.obj = obj;
        Post(h);
    }

    public virtual void Message<T1, T2>(System.Action<T1, T2> action, T1 t1, T2 t2)
    {
        var h = PostedHandler<T1, T2>.Get();
        h.fun = action;
        h.obj1 = t1;
        h.obj2 = t2;
        Post(h);
    }

    public virtual void Message<T1, T2, T3>(System.Action<T1, T2, T3> action, T1 t1, T2 t2, T3 t3)
    {
        var h = PostedHandler<T1, T2, T3>.Get();
        h.fun = action;
        h.obj1 = t1;
        h.obj2 = t2;
        h.obj3 = t3;
        Post(h);
    }

    private void Post(IHandler handler)
    {
        lock (mMessages) mMessages.Add(handler);
    }

    /// <summary>
    /// Runs the callbacks posted so far; those posted while it runs wait for the next call. Called from inside a
    /// callback, it goes on with the rest of the running batch and then runs what was posted since, so each
    /// callback still runs once and in posting order. Past 32 nested calls it returns at once and leaves the work to
    /// the enclosing calls and the next one.
    /// </summary>
    public void Update()
    {
        if (mDepth == 0)
        {
            // Unlocked read: a post racing with it is taken by the next call.
            if (mMessages.Count == 0) return;
        }
        else if (mDepth >= MaxNesting) return;
        mDepth++;
        try
        {
            lock (mMessages)
            {
                mTempMessages.AddRange(mMessages);
                mMessages.Clear();
            }
            // The cursor is shared with the enclosing calls: what a nested call runs, they skip.
            while (mNext < mTempMessages.Count)
            {
                IHandler h = mTempMessages[mNext++];
                try { h.OnCall(); }
                catch (System.Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            // Only the outermost call gives the batch back: an enclosing callback may still be running.
            if (--mDepth == 0)
            {
                lock (HandlerPools.Lock)
                {
                    for (int i = 0; i < mTempMessages.Count; i++) (mTempMessages[i] as IPostedHandler)?.Recycle();
                }
                mTempMessages.Clear();
                mNext = 0;
            }
        }
    }
}
