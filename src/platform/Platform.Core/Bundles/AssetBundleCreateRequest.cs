namespace Engine;

/// <summary>The opening of a bundle; done at the start of the next frame (or at once for a synchronous open).</summary>
public sealed class AssetBundleCreateRequest : AsyncOp
{
    private Func<AssetBundle?>? _open;

    internal AssetBundleCreateRequest(Func<AssetBundle?> open)
    {
        _open = open;
        MainThread.Post(s_finish, this);
    }

    private static readonly Action<object?> s_finish = static o => ((AssetBundleCreateRequest)o!).Finish();

    /// <summary>The opened bundle; null while opening and when the bundle could not be opened.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    private void Finish()
    {
        var open = _open;
        _open = null;
        if (open is null) return;
        string? error = null;
        try
        {
            AssetBundle = open();
            if (AssetBundle is null) error = "bundle could not be opened";
        }
        catch (Exception e)
        {
            EngineLog.Error("AssetBundle open failed: " + e.Message);
            error = e.Message;
        }
        Complete(error);
    }
}
