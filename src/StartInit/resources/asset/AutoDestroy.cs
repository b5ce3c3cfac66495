using Engine;

namespace Tarn;

/// <summary>Holds one reference on the template request of a clone and drops it when the clone is destroyed.</summary>
public class AutoDestroy : Behaviour
{
    private IAsset request;

    public static void Add(SceneObject go, IAsset request)
    {
        request.AddRef();
        go.AddComponent<AutoDestroy>().request = request;
    }

    protected override void OnDestroyed()
    {
        if (request != null)
        {
            request.SubRef();
            request = null;
        }
        else
        {
            LOG.Error("{0} destory but ont find request", Name);
        }
    }
}
