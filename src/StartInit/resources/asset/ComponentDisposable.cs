using Engine;

namespace Tarn;

/// <summary>
/// A component that holds up to two asset requests, the one shown now and the one shown before, and releases both
/// when it is destroyed. A holder destroyed before its creation step ran is released by the sweep of
/// <see cref="Cache"/> while that is switched on.
/// </summary>
public class ComponentDisposable : Behaviour
{
    private static int OnlyID;

    /// <summary>The request of the asset shown now or loading; one reference while set.</summary>
    protected IAsset request;

    /// <summary>The request of the asset shown before, held while a new one loads; one reference while set.</summary>
    protected IAsset last_request;

    /// <summary>A process-wide identity; the first holder gets 1.</summary>
    public int onlyid;

    public ComponentDisposable()
    {
        onlyid = ++OnlyID;
        Cache.Add(this);
    }

    public void ReleaseCurrent()
    {
        if (request != null)
        {
            request.SubRef();
            request = null;
        }
    }

    public void ReleaseLast()
    {
        if (last_request != null)
        {
            last_request.SubRef();
            last_request = null;
        }
    }

    public void ReleaseAll()
    {
        ReleaseCurrent();
        ReleaseLast();
    }

    protected override void OnCreated() => Cache.Remove(this);

    protected override void OnDestroyed()
    {
        ReleaseCurrent();
        ReleaseLast();
    }
}
