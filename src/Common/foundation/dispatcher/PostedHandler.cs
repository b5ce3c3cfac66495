using CommonBase;

/// <summary>A dispatcher handler that goes back to its pool once it has run.</summary>
internal interface IPostedHandler
{
    /// <summary>Clears the handler and gives it back; called under <see cref="HandlerPools.Lock"/>.</summary>
    void Recycle();
}

/// <summary>The one lock of every handler pool, so the pumping thread gives a whole batch back at once.</summary>
internal static class HandlerPools
{
    public static readonly object Lock = new();
}

/// <summary>A capped, thread-safe pool of one handler type: posters take, the pumping thread gives back.</summary>
internal static class HandlerPool<THandler> where THandler : class, new()
{
    // Covers the posts in flight between two pumps of a busy game; a burst beyond it allocates.
    private const int Cap = 1 << 16;
    private static readonly Stack<THandler> s_free = new();

    public static THandler Get()
    {
        lock (HandlerPools.Lock)
        {
            if (s_free.Count > 0) return s_free.Pop();
        }
        return new THandler();
    }

    /// <summary>Called under <see cref="HandlerPools.Lock"/>.</summary>
    public static void Return(THandler handler)
    {
        if (s_free.Count < Cap) s_free.Push(handler);
    }
}

internal sealed class PostedHandler : Handler, IPostedHandler
{
    public PostedHandler() : base(null) { }

    public static PostedHandler Get() => HandlerPool<PostedHandler>.Get();

    public void Recycle()
    {
        action = null;
        HandlerPool<PostedHandler>.Return(this);
    }
}

internal sealed class PostedHandler<T> : Handler<T>, IPostedHandler
{
    public PostedHandler() : base(null, default) { }

    public static PostedHandler<T> Get() => HandlerPool<PostedHandler<T>>.Get();

    public void Recycle()
    {
        fun = null;
        obj = default;
        HandlerPool<PostedHandler<T>>.Return(this);
    }
}

internal sealed class PostedHandler<T1, T2> : Handler<T1, T2>, IPostedHandler
{
    public PostedHandler() : base(null, default, default) { }

    public static PostedHandler<T1, T2> Get() => HandlerPool<PostedHandler<T1, T2>>.Get();

    public void Recycle()
    {
        fun = null;
        obj1 = default;
        obj2 = default;
        HandlerPool<PostedHandler<T1, T2>>.Return(this);
    }
}

internal sealed class PostedHandler<T1, T2, T3> : Handler<T1, T2, T3>, IPostedHandler
{
    public PostedHandler() : base(null, default, default, default) { }

    public static PostedHandler<T1, T2, T3> Get() => HandlerPool<PostedHandler<T1, T2, T3>>.Get();

    public void Recycle()
    {
        fun = null;
        obj1 = default;
        obj2 = default;
        obj3 = default;
        HandlerPool<PostedHandler<T1, T2, T3>>.Return(this);
    }
}
