namespace Engine;

/// <summary>
/// A view onto the scene, looking along its transform's forward (+z) with y up. Orthographic by default
/// (<see cref="OrthographicSize"/> is half the view's height in world units), else perspective by
/// <see cref="FieldOfView"/> (vertical, degrees). Screen points are pixels from the bottom-left with z the
/// distance in front of the camera; viewport points are 0..1 over <see cref="Rect"/>. The draw pass runs the
/// enabled cameras by <see cref="Depth"/> before the overlay canvases: each clears its pixel rect as its
/// <see cref="ClearFlags"/> say and draws the sprite renderers of the layers in <see cref="CullingMask"/>.
/// <see cref="Main"/> is the first enabled camera tagged "MainCamera" by its object's name, else the first
/// enabled camera. A null camera stands for screen space where the event system passes one.
/// </summary>
public partial class Camera : Behaviour
{
    private static readonly List<Camera> s_cameras = new();

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Bit per layer that this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 5f;

    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The part of the screen drawn to, 0..1 from the bottom-left.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The part of the screen drawn to, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            Rect r = Rect;
            float w = TargetWidth, h = TargetHeight;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);

    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    public float Aspect => PixelRect.height > 0f ? PixelRect.width / PixelRect.height : 1f;

    /// <summary>Where the camera draws instead of the screen (sizes the view; drawing there is not done).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The main camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < s_cameras.Count; i++)
            {
                Camera c = s_cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Name == "MainCamera" || c.SceneObject.Name == "Main Camera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The enabled cameras, in enabling order.</summary>
    public static IReadOnlyList<Camera> AllCameras => s_cameras;

    private float TargetWidth => TargetTexture is { } t && t ? t.Width : Screen.Width;

    private float TargetHeight => TargetTexture is { } t && t ? t.Height : Screen.Height;

    /// <summary>A world point as a screen point (pixels, z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect px = PixelRect;
        return new Vector3(px.x + v.x * px.width, px.y + v.y * px.height, v.z);
    }

    /// <summary>A world point as a viewport point (0..1 over the view, z = distance in front).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = Transform.InverseTransformPoint(world);
        Vector3 s = Transform.LossyScale;
        // Camera space ignores the camera's own scale.
        p = new Vector3(p.x * s.x, p.y * s.y, p.z * s.z);
        float halfH = HalfHeightAt(p.z), halfW = halfH * Aspect;
        if (halfH == 0f) return new Vector3(0.5f, 0.5f, p.z);
        return new Vector3(0.5f + p.x / (2f * halfW), 0.5f + p.y / (2f * halfH), p.z);
    }

    /// <summary>A screen point (z = distance in front of the camera) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect px = PixelRect;
        return new Vector3(px.width > 0f ? (screen.x - px.x) / px.width : 0f, px.height > 0f ? (screen.y - px.y) / px.height : 0f, screen.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.z), halfW = halfH * Aspect;
        var local = new Vector3((viewport.x - 0.5f) * 2f * halfW, (viewport.y - 0.5f) * 2f * halfH, viewport.z);
        return Transform.Position + Transform.Rotation * local;
    }

    /// <summary>The ray from the camera through a screen point (orthographic: parallel to the view from the near plane).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 v = ScreenToViewportPoint(screen);
        if (Orthographic)
        {
            Vector3 start = ViewportToWorldPoint(new Vector3(v.x, v.y, NearClipPlane));
            return new Ray(start, Transform.Rotation * Vector3.Forward);
        }
        Vector3 near = ViewportToWorldPoint(new Vector3(v.x, v.y, NearClipPlane));
        return new Ray(Transform.Position, near - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Rect px = PixelRect;
        return ScreenPointToRay(new Vector3(px.x + viewport.x * px.width, px.y + viewport.y * px.height, viewport.z));
    }

    private float HalfHeightAt(float distance) => Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * distance;

    protected internal override void OnEnabled() => s_cameras.Add(this);

    protected internal override void OnDisabled() => s_cameras.Remove(this);

    internal static void ResetRegistry() => s_cameras.Clear();
}
