using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Color;
using EngineTexture = Engine.Texture;
using EngineTexture2D = Engine.Texture2D;
using NativeColor = Raylib_cs.Color;
using NativeTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Platform.Raylib;

/// <summary>
/// Draws the engine's frame with raylib. The engine's rectangles are y up from the bottom-left; raylib's y grows
/// downwards, so every rectangle is flipped here once: top = frame height - y - height.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer
{
    private readonly RaylibBackend _backend;
    private readonly List<Rect> _clips = new();
    private readonly List<GpuTexture> _textures = new();
    private int _frameHeight;
    private int _frameWidth;
    private bool _inFrame;

    public RaylibRenderer(RaylibBackend backend)
    {
        _backend = backend;
    }

    public void BeginFrame(int width, int height, EngineColor clear)
    {
        if (!_backend.IsOpen)
            return;
        _frameHeight = RL.GetScreenHeight();
        _frameWidth = RL.GetScreenWidth();
        _stencilCleared = false;
        _clips.Clear();
        RL.BeginDrawing();
        RL.ClearBackground(ToNative(clear));
        // UI meshes keep their winding in y-up space; flipped to the window's y-down space they would face away.
        Rlgl.DisableBackfaceCulling();
        _inFrame = true;
    }

    public void DrawRect(Rect rect, EngineColor color)
    {
        if (!_inFrame || rect.width <= 0 || rect.height <= 0)
            return;
        RL.DrawRectangleRec(ToScreen(rect), ToNative(color));
    }

    public void DrawTexture(EngineTexture texture, Rect rect, Rect uv, EngineColor color)
    {
        if (!_inFrame || texture is null || texture.IsDestroyed || rect.width == 0 || rect.height == 0)
            return;
        if (texture is not EngineTexture2D t2d || Upload(t2d) is not { } gpu)
            return;
        // Texture rows are stored bottom first, so memory row v * height is the region's bottom edge; a negative
        // source height makes raylib put it at the bottom of the destination.
        var source = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, -uv.height * gpu.Height);
        RL.DrawTexturePro(gpu.Native, source, ToScreen(rect), System.Numerics.Vector2.Zero, 0f, ToNative(color));
    }

    public void PushClip(Rect rect)
    {
        if (!_inFrame)
            return;
        if (_clips.Count > 0)
            rect = Intersect(_clips[^1], rect);
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (!_inFrame || _clips.Count == 0)
            return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
            ApplyClip(_clips[^1]);
        else
            RL.EndScissorMode();
    }

    /// <summary>Flushes the queued draws so that <see cref="ReadPixels"/> sees the whole frame.</summary>
    public void EndFrame()
    {
        if (!_inFrame)
            return;
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Swaps buffers; raylib polls input and waits for the target frame rate here.</summary>
    public void Present()
    {
        if (!_inFrame)
            return;
        RL.EndDrawing();
        _inFrame = false;
    }

    public Color32[]? ReadPixels(out int width, out int height)
    {
        width = height = 0;
        if (!_backend.IsOpen)
            return null;
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return null;
            width = image.Width;
            height = image.Height;
            var pixels = new Color32[width * height];
            // Color32 is four bytes r, g, b, a like the image; the screen read is top row first already.
            new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
            for (int i = 0; i < pixels.Length; i++)
                pixels[i].a = 255;
            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void ReleaseTexture(EngineTexture texture)
    {
        if (texture?.BackendHandle is GpuTexture gpu)
        {
            Unload(gpu);
            texture.BackendHandle = null;
        }
    }

    /// <summary>Frees every GPU texture and program (the window is closing).</summary>
    public void ReleaseAll()
    {
        foreach (var gpu in _textures.ToArray())
            Unload(gpu);
        ReleasePrograms();
    }

    private void Unload(GpuTexture gpu)
    {
        if (!gpu.Loaded)
            return;
        if (_backend.IsOpen)
            RL.UnloadTexture(gpu.Native);
        gpu.Loaded = false;
        _textures.Remove(gpu);
    }

    /// <summary>The texture's GPU copy, uploaded again when its pixels were applied since.</summary>
    private GpuTexture? Upload(EngineTexture texture)
    {
        var gpu = texture.BackendHandle as GpuTexture;
        if (gpu != null && gpu.Loaded && gpu.Version == texture.Version && gpu.Width == texture.Width
            && gpu.Height == texture.Height)
        {
            ApplySampling(gpu, texture);
            return gpu;
        }
        ReadOnlySpan<Color32> pixels = texture switch
        {
            EngineTexture2D t2 => t2.PixelData,
            RenderTexture rt => rt.PixelData,
            _ => default,
        };
        if (pixels.Length < texture.Width * texture.Height)
            return null;
        fixed (Color32* p = pixels)
        {
            if (gpu != null && gpu.Loaded && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                RL.UpdateTexture(gpu.Native, p);
            }
            else
            {
                if (gpu != null)
                    Unload(gpu);
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = new GpuTexture { Native = RL.LoadTextureFromImage(image), Loaded = true };
                gpu.Width = texture.Width;
                gpu.Height = texture.Height;
                gpu.Filter = (FilterMode)(-1);
                _textures.Add(gpu);
                texture.BackendHandle = gpu;
            }
        }
        gpu.Version = texture.Version;
        ApplySampling(gpu, texture);
        return gpu;
    }

    private static void ApplySampling(GpuTexture gpu, EngineTexture texture)
    {
        if (gpu.Filter != texture.FilterMode)
        {
            gpu.Filter = texture.FilterMode;
            RL.SetTextureFilter(gpu.Native, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        if (gpu.Wrap != texture.WrapMode || !gpu.WrapSet)
        {
            gpu.Wrap = texture.WrapMode;
            gpu.WrapSet = true;
            RL.SetTextureWrap(gpu.Native, texture.WrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Clamp,
            });
        }
    }

    private void ApplyClip(Rect rect)
    {
        Rectangle r = ToScreen(rect);
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        RL.BeginScissorMode(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private Rectangle ToScreen(Rect r)
    {
        // Negative sizes (mirrored quads) keep their extent: normalise first.
        float x = r.width < 0 ? r.x + r.width : r.x, w = Math.Abs(r.width);
        float y = r.height < 0 ? r.y + r.height : r.y, h = Math.Abs(r.height);
        return new Rectangle(x, _frameHeight - y - h, w, h);
    }

    private static NativeColor ToNative(EngineColor c)
    {
        Color32 b = c;
        return new NativeColor(b.r, b.g, b.b, b.a);
    }

    /// <summary>The renderer's copy of one engine texture.</summary>
    private sealed class GpuTexture
    {
        public NativeTexture Native;
        public bool Loaded;
        public int Version, Width, Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool WrapSet;
    }
}
