namespace Engine;

/// <summary>
/// The loading of one asset (or all assets of a type) from a bundle; done at the start of the next frame. The bytes of
/// one asset are read on a pool thread meanwhile, where the bundle's source allows it.
/// </summary>
public sealed class AssetBundleRequest : AsyncOp
{
    private AssetBundle? _bundle;
    private string? _name;
    private Type? _type;
    private bool _all;

    internal AssetBundleRequest(AssetBundle bundle, string? name, Type type, bool all)
    {
        _bundle = bundle;
        _name = name;
        _type = type;
        _all = all;
        if (!all && name != null) bundle.ReadAhead(name);
        MainThread.Post(s_finish, this);
    }

    private static readonly Action<object?> s_finish = static o => ((AssetBundleRequest)o!).Finish();

    /// <summary>The loaded asset; null while loading and when the bundle does not hold it as that type.</summary>
    public EngineObject? Asset { get; private set; }

    /// <summary>Every asset of a load-all request; empty otherwise.</summary>
    public EngineObject[] AllAssets { get; private set; } = Array.Empty<EngineObject>();

    private void Finish()
    {
        var bundle = _bundle;
        _bundle = null;
        if (bundle is null) return;
        string? failure = null;
        try
        {
            if (_all)
            {
                AllAssets = bundle.LoadAllAssets(_type!);
                Asset = AllAssets.Length > 0 ? AllAssets[0] : null;
            }
            else
            {
                Asset = bundle.LoadAsset(_name!, _type!);
            }
        }
        catch (Exception e)
        {
            // The request completes as failed whatever the load raised.
            EngineLog.Exception(e);
            failure = e.Message;
            Asset = null;
        }
        _name = null;
        _type = null;
        Complete(failure ?? (Asset is null ? "asset not found" : null));
    }
}
