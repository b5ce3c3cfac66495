namespace Engine;

/// <summary>
/// Base of textures. <see cref="Version"/> grows whenever the pixels change, so a renderer knows when to upload
/// again; <see cref="BackendHandle"/> is the renderer's own slot for its copy.
/// </summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Changes each time the pixels were applied.</summary>
    public int Version { get; protected set; }

    /// <summary>Whatever the renderer keeps for this texture (a GPU handle); null until it draws it.</summary>
    public object? BackendHandle { get; set; }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (BackendHandle is not null)
        {
            try { EngineLoop.Current?.Backend.Renderer.ReleaseTexture(this); }
            catch (Exception e) { EngineLog.Exception(e); }
            BackendHandle = null;
        }
        base.DestroyNow();
    }
}
