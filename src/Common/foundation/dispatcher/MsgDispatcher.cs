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

    /// <summary>Runs the callbacks posted so far; those posted while it runs wait for the next call.</summary>
    public void Update()
    {
        // Unlocked read: a post racing with it is taken by the next call.
        if (mMessages.Count == 0) return;
        lock (mMessages)
        {
            mTempMessages.AddRange(mMessages);
            mMessages.Clear();
        }
        try
        {
            for (int i = 0; i < mTempMessages.Count; i++)
            {
                IHandler h = mTempMessages[i];
                try { h.OnCall(); }
                catch (System.Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            lock (HandlerPools.Lock)
            {
                for (int i = 0; i < mTempMessages.Count; i++) (mTempMessages[i] as IPostedHandler)?.Recycle();
            }
            mTempMessages.Clear();
        }
    }
}
