/*
 * Wraps one sprite request for the rich text, sharing a finished request or starting a load.
 * Callbacks added while it loads run once when it ends, unless Release came first. Size comes from
 * the info, so it is known before the sprite arrives.
 */
using Engine;
using QON;
using Tarn;

namespace Kp;

/// <summary>The rich text's sprite handle over one counted asset request; holds one reference until released.</summary>
public class SSprite : ISprite
{
    public SpriteInfo info;
    public IAsset asset;
    public List<Action<ISprite>> loadEnd;

    public SSprite(SpriteInfo info)
    {
        this.info = info;
        var r = AssetManager.GetRequest(info.assetPath);
        if (r != null && r.isDone)
        {
            // A looked-up request needs its own count here; one returned by Load is kept without
            // another AddRef.
            r.AddRef();
            asset = r;
        }
        else
        {
            asset = AssetManager.Load<Sprite>(info.assetPath, OnLoadEnd);
        }
    }

    public int width => info.width;

    public int height => info.height;

    public void AddRef() => asset?.AddRef();

    /// <summary>
    /// Lowers the count but keeps the asset field, so pair it with AddRef; Release is what ends the
    /// handle.
    /// </summary>
    public void SubRef() => asset?.SubRef();

    public Sprite Get() => asset != null && asset.isDone ? asset.asset as Sprite : null;

    public void OnLoadEnd(Action<ISprite> onend) => (loadEnd ??= new List<Action<ISprite>>()).Add(onend);

    private void OnLoadEnd(IAsset request)
    {
        // A handle released before its load ended no longer runs its callbacks.
        if (asset != request) return;
        var list = loadEnd;
        if (list == null) return;
        // Indexing with a live Count lets a callback add another during the loop, and that one
        // runs too.
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        list.Clear();
        loadEnd = null;
    }

    public void Release()
    {
        if (asset != null)
        {
            asset.SubRef();
            asset = null;
        }
    }
}
