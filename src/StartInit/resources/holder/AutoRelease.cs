using Engine;

namespace Tarn;

/// <summary>
/// Binds one asset of kind <typeparamref name="R"/> to a target component of kind <typeparamref name="T"/> on
/// the same scene object, through a holder of the concrete class (one per object). The asset shown stays
/// referenced until its replacement arrives; a load superseded by a later set on the same target never delivers;
/// at most two references are held at any time, and both go with the holder.
/// </summary>
public abstract class AutoRelease<T, R> : ComponentDisposable where T : Component where R : EngineObject
{
    /// <summary>Called with the target when a load has to start.</summary>
    protected static Action<T> OnBeginLoad;

    /// <summary>The request shown now or loading (tests and routines).</summary>
    internal IAsset Current => request;

    /// <summary>The request shown before, kept while its replacement loads (tests).</summary>
    internal IAsset Last => last_request;

    private static IAsset DefaultLoad(string path, Action<IAsset> onLoaded) => AssetManager.Load<R>(path, onLoaded);

    /// <summary>Shows the asset at <paramref name="assetPath"/> on <paramref name="component"/> through
    /// <paramref name="onEnd"/> (called with null when the path is empty or the load failed).</summary>
    protected static void Set<RT>(T component, string assetPath, Action<T, R> onEnd,
        Func<string, Action<IAsset>, IAsset> beginLoad = null) where RT : AutoRelease<T, R>
        => Bind<RT>(component, assetPath, onEnd, beginLoad);

    /// <summary>The holder that took the set (null when nothing was bound); the routines follow it.</summary>
    private protected static RT Bind<RT>(T component, string assetPath, Action<T, R> onEnd,
        Func<string, Action<IAsset>, IAsset> beginLoad) where RT : AutoRelease<T, R>
    {
        if (!component)
        {
            Log.Error("component == null ap:" + assetPath);
            return null;
        }
        if (string.IsNullOrEmpty(assetPath))
        {
            component.SceneObject.GetComponent<RT>()?.ReleaseAll();
            onEnd(component, null);
            return null;
        }

        RT holder = component.SceneObject.GetOrAddComponent<RT>();
        IAsset held = holder.request;
        if (held != null)
        {
            if (held.isDone && held.assetPath == assetPath)
            {
                holder.ReleaseLast();
                Deliver(component, held, onEnd);
                return holder;
            }
            if (held.isDone)
            {
                holder.ReleaseLast();
                holder.last_request = held;
            }
            else
            {
                // Superseded: its delivery will find another request in the holder and do nothing.
                held.SubRef();
            }
            holder.request = null;
        }

        IAsset ready = AssetManager.GetRequest(assetPath);
        if (ready != null && ready.isDone)
        {
            holder.ReleaseLast();
            ready.AddRef();
            holder.request = ready;
            Deliver(component, ready, onEnd);
            return holder;
        }

        OnBeginLoad?.Invoke(component);
        holder.request = (beginLoad ?? DefaultLoad)(assetPath, ended =>
        {
            if (!holder || !ReferenceEquals(holder.request, ended)) return;
            holder.ReleaseLast();
            Deliver(component, ended, onEnd);
        });
        return holder;
    }

    /// <summary>Loads the asset and lets <paramref name="onEnd"/> pick the target that holds it (null: none, and
    /// the reference is dropped). Each delivery binds its own request; nothing is superseded.</summary>
    protected static void Set<RT>(string assetPath, Func<R, T> onEnd, Func<string, Action<IAsset>, IAsset> beginLoad = null)
        where RT : AutoRelease<T, R>
    {
        if (onEnd == null) return;
        if (string.IsNullOrEmpty(assetPath))
        {
            T target = onEnd(null);
            if (target) target.SceneObject.GetComponent<RT>()?.ReleaseAll();
            return;
        }

        IAsset ready = AssetManager.GetRequest(assetPath);
        if (ready != null && ready.isDone)
        {
            ready.AddRef();
            T target;
            try
            {
                target = onEnd(ready.asset as R);
            }
            catch
            {
                // The error is the caller's; the reference taken for it is not kept.
                ready.SubRef();
                throw;
            }
            Adopt<RT>(target, ready);
            return;
        }

        (beginLoad ?? DefaultLoad)(assetPath, ended =>
        {
            T target;
            try
            {
                target = onEnd(ended?.asset as R);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                ended?.SubRef();
                return;
            }
            Adopt<RT>(target, ended);
        });
    }

    private static void Adopt<RT>(T target, IAsset request) where RT : AutoRelease<T, R>
    {
        if (request == null) return;
        if (!target)
        {
            request.SubRef();
            return;
        }
        RT holder = target.SceneObject.GetOrAddComponent<RT>();
        holder.ReleaseAll();
        holder.request = request;
    }

    private static void Deliver(T component, IAsset request, Action<T, R> onEnd) => onEnd(component, request.asset as R);

    /// <summary>
    /// The routine form: runs <paramref name="start"/> (which sets through the holder and calls the given
    /// delivery), then waits frame by frame for the delivery. It also ends when a later set supersedes its load
    /// or the holder goes, since no delivery will come then.
    /// </summary>
    private protected static System.Collections.IEnumerator Await<RT>(Func<Action, RT> start) where RT : AutoRelease<T, R>
    {
        bool delivered = false;
        RT holder = start(() => delivered = true);
        if (delivered || holder == null) yield break;
        IAsset mine = holder.request;
        while (!delivered)
        {
            if (!holder || !ReferenceEquals(holder.request, mine)) yield break;
            yield return null;
        }
    }
}
