namespace Engine;

/// <summary>
/// A texture that code (a video decoder, a distance-field pass) fills at run time and graphics draw from, with a
/// pool of temporary ones. Its pixels live in memory, bottom row first, like <see cref="Texture2D"/>; changes
/// reach the renderer after <see cref="Apply"/>. <see cref="GetTemporary"/> answers a pooled texture of that
/// size and depth (contents as the last user left them) and <see cref="ReleaseTemporary"/> gives it back; the
/// pool keeps at most <see cref="PoolCap"/> free textures and destroys the rest. Engine render passes do not
/// draw into it (cameras draw to the screen).
/// </summary>
public class RenderTexture : Texture
{
    /// <summary>Free temporary textures the pool keeps at most.</summary>
    public const int PoolCap = 8;

    private static readonly List<RenderTexture> s_free = new();
    private Color32[] _pixels;
    private bool _created;
    private bool _temporary;
    private bool _inUse;

    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render texture size must be positive.");
        Width = width;
        Height = height;
        Depth = depth;
        _pixels = new Color32[width * height];
        Name = "RenderTexture";
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Bits of depth buffer asked for (kept for callers; nothing draws with depth here).</summary>
    public int Depth { get; }

    /// <summary>The render texture set as the current target by code that draws into one, or null.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>Free textures in the pool now.</summary>
    public static int PooledCount => s_free.Count;

    /// <summary>The pixel store (bottom row first).</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    public bool IsCreated() => _created;

    public bool Create()
    {
        _created = true;
        return true;
    }

    /// <summary>Frees the renderer's copy; the texture can be created again.</summary>
    public void Release()
    {
        _created = false;
        if (BackendHandle is not null)
        {
            try { EngineLoop.Current?.Backend.Renderer.ReleaseTexture(this); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public void Fill(Color32 color) => Array.Fill(_pixels, color);

    /// <summary>Publishes pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>A pooled texture of the size and depth (a new one when none is free).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            RenderTexture rt = s_free[i];
            if (rt.IsDestroyed)
            {
                s_free.RemoveAt(i);
                continue;
            }
            if (rt.Width != width || rt.Height != height || rt.Depth != depth) continue;
            s_free.RemoveAt(i);
            rt._inUse = true;
            return rt;
        }
        var made = new RenderTexture(width, height, depth) { Name = "TempBuffer", _temporary = true, _inUse = true };
        made.Create();
        return made;
    }

    /// <summary>Gives a temporary texture back; a second release, or one of a texture not from the pool, is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || rt.IsDestroyed || !rt._temporary || !rt._inUse) return;
        rt._inUse = false;
        if (ReferenceEquals(Active, rt)) Active = null;
        s_free.Add(rt);
        if (s_free.Count > PoolCap)
        {
            RenderTexture oldest = s_free[0];
            s_free.RemoveAt(0);
            DestroyImmediate(oldest);
        }
    }

    internal static void ResetPool()
    {
        s_free.Clear();
        Active = null;
    }
}
