using Engine;

namespace Platform.Headless;

/// <summary>
/// Records the draw calls of each frame. <see cref="ReadPixels"/> rasterises the last frame in software on demand,
/// so screenshots work without a window and frames cost nothing extra. UI meshes are drawn triangle by triangle
/// (pixel centres, shared edges once) with vertex colours, nearest texels, the material colour, the grey
/// program for shaders named "UI/Grey" or ending in " Grey" (other shaders draw as the default), clip rectangles
/// and an 8-bit stencil; text of the immediate-mode GUI is drawn with the glyph shapes of its font's atlas.
/// </summary>
public sealed partial class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCall> _calls = new();
    private readonly List<DrawCall> _lastFrame = new();
    private readonly Stack<Rect> _clips = new();
    private Color32[] _pixels = Array.Empty<Color32>();
    private int _width;
    private int _height;

    private Color _clear;
    private bool _rasterized;

    /// <summary>
    /// Kept for callers that switch painting on only for frames they save: frames are painted on demand anyway
    /// (when <see cref="ReadPixels"/> or <see cref="GetPixel"/> asks), so this changes nothing.
    /// </summary>
    public bool Rasterize { get; set; } = true;

    /// <summary>Calls of the frame being drawn.</summary>
    public IReadOnlyList<DrawCall> Calls => _calls;

    /// <summary>Calls of the last finished frame.</summary>
    public IReadOnlyList<DrawCall> LastFrame => _lastFrame;

    public int FramesDrawn { get; private set; }

    public int ReleasedTextures { get; private set; }

    public void BeginFrame(int width, int height, Color clear)
    {
        _calls.Clear();
        _batchesUsed = 0;
        _clips.Clear();
        _width = width;
        _height = height;
        _clear = clear;
    }

    public void DrawRect(Rect rect, Color color)
    {
        _calls.Add(new DrawCall(DrawKind.Rect, rect, default, color, null, null, null, 0f));
    }

    public void DrawTexture(Texture texture, Rect rect, Rect uv, Color color)
    {
        _calls.Add(new DrawCall(DrawKind.Texture, rect, uv, color, texture, null, null, 0f));
    }

    public void DrawText(Font font, string text, Rect rect, float size, Color color)
    {
        _calls.Add(new DrawCall(DrawKind.Text, rect, default, color, null, font, text, size));
    }


    public void PushClip(Rect rect) => _calls.Add(new DrawCall(DrawKind.PushClip, rect, default, default, null, null, null, 0f));

    public void PopClip() => _calls.Add(new DrawCall(DrawKind.PopClip, default, default, default, null, null, null, 0f));

    private void RasterClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            Rect o = _clips.Peek();
            rect = Rect.MinMaxRect(MathF.Max(o.XMin, rect.XMin), MathF.Max(o.YMin, rect.YMin), MathF.Min(o.XMax, rect.XMax), MathF.Min(o.YMax, rect.YMax));
        }
        _clips.Push(rect);
    }


    public void EndFrame()
    {
        _lastFrame.Clear();
        _lastFrame.AddRange(_calls);
        // The batches just recorded belong to the last frame now; the next frame reuses the older ones.
        (_batches, _lastBatches) = (_lastBatches, _batches);
        _batchesUsed = 0;
        _rasterized = false;
        FramesDrawn++;
    }

    private void RasterizeLastFrame()
    {
        if (_rasterized) return;
        _rasterized = true;
        if (_pixels.Length != _width * _height) _pixels = new Color32[_width * _height];
        Array.Fill(_pixels, (Color32)new Color(_clear.r, _clear.g, _clear.b, 1f));
        if (_stencil.Length != _pixels.Length) _stencil = new byte[_pixels.Length];
        else Array.Clear(_stencil);
        _clips.Clear();
        foreach (DrawCall c in _lastFrame)
        {
            switch (c.Kind)
            {
                case DrawKind.Rect: Fill(c.Rect, c.Color, null, default); break;
                case DrawKind.Texture: Fill(c.Rect, c.Color, c.Texture as Texture2D, c.Uv); break;
                case DrawKind.Text: RasterText(c.Font!, c.Text!, c.Rect, c.Size, c.Color); break;
                case DrawKind.PushClip: RasterClip(c.Rect); break;
                case DrawKind.PopClip: if (_clips.Count > 0) _clips.Pop(); break;
                case DrawKind.Mesh: RasterMesh(c.Mesh!); break;
            }
        }
    }

    public Color32[]? ReadPixels(out int width, out int height)
    {
        width = _width;
        height = _height;
        if (_width <= 0 || _height <= 0) return null;
        RasterizeLastFrame();
        // The store is bottom row first; callers want the top row first.
        var result = new Color32[_pixels.Length];
        for (int y = 0; y < _height; y++) Array.Copy(_pixels, y * _width, result, (_height - 1 - y) * _width, _width);
        return result;
    }

    public void ReleaseTexture(Texture texture)
    {
        ReleasedTextures++;
        texture.BackendHandle = null;
    }

    /// <summary>A pixel of the last drawn frame (x, y from the bottom-left).</summary>
    public Color32 GetPixel(int x, int y)
    {
        RasterizeLastFrame();
        return (uint)x < (uint)_width && (uint)y < (uint)_height ? _pixels[y * _width + x] : default;
    }

    private void Fill(Rect rect, Color color, Texture2D? texture, Rect uv)
    {
        Rect clip = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, _width, _height);
        int x0 = Math.Max((int)MathF.Round(MathF.Max(rect.XMin, clip.XMin)), 0);
        int x1 = Math.Min((int)MathF.Round(MathF.Min(rect.XMax, clip.XMax)), _width);
        int y0 = Math.Max((int)MathF.Round(MathF.Max(rect.YMin, clip.YMin)), 0);
        int y1 = Math.Min((int)MathF.Round(MathF.Min(rect.YMax, clip.YMax)), _height);
        if (x0 >= x1 || y0 >= y1 || rect.width <= 0f || rect.height <= 0f) return;
        ReadOnlySpan<Color32> tex = texture is not null ? texture.PixelData : default;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color src = color;
                if (texture is not null)
                {
                    float u = uv.x + (x + 0.5f - rect.x) / rect.width * uv.width;
                    float v = uv.y + (y + 0.5f - rect.y) / rect.height * uv.height;
                    int tx = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
                    int ty = Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
                    src *= (Color)tex[ty * texture.Width + tx];
                }
                ref Color32 dst = ref _pixels[y * _width + x];
                float a = Mathf.Clamp01(src.a);
                Color d = dst;
                dst = new Color(src.r * a + d.r * (1 - a), src.g * a + d.g * (1 - a), src.b * a + d.b * (1 - a), 1f);
            }
        }
    }
}
