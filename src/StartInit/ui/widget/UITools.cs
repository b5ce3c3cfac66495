using System.Globalization;
using Engine;

/// <summary>Static UI helpers: placing an element under a screen point, making children, layers, destroying, colours.</summary>
public static partial class UITools
{
    /// <summary>Shared list for the mask hit test.</summary>
    public static readonly List<Component> masks = new();

    /// <summary>Colours parsed from hexadecimal texts, keyed by the upper-cased text; at most <see cref="ColorCacheLimit"/> entries.</summary>
    public static readonly Dictionary<string, Color> str2ColorDic = new(StringComparer.Ordinal);

    /// <summary>Entries kept in <see cref="str2ColorDic"/>; when full it is emptied before the next entry.</summary>
    public const int ColorCacheLimit = 1024;

    /// <summary>
    /// Moves <paramref name="root"/> so that its pivot is under <paramref name="screenPos"/>, kept at least half its
    /// size (in screen pixels) from each screen edge.
    /// </summary>
    public static void FollowScreenPosition(Canvas canvas, RectTransform root, Vector2 screenPos)
    {
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        Rect r = root.Rect;
        float w = r.width * scale, h = r.height * scale;
        screenPos.x = Math.Clamp(screenPos.x, w / 2f, Math.Max(w / 2f, Screen.Width - w / 2f));
        screenPos.y = Math.Clamp(screenPos.y, h / 2f, Math.Max(h / 2f, Screen.Height - h / 2f));
        if (root.Parent is not RectTransform parent) return;
        if (canvas == null || canvas.RenderMode != RenderMode.WorldSpace)
        {
            // Screen-space canvases are drawn as overlays: world units are screen pixels, on the parent's plane.
            root.Position = new Vector3(screenPos.x, screenPos.y, parent.Position.z);
            return;
        }
        // A world-space canvas is seen through its camera (else the main one): the ray through the point meets the
        // parent's plane in front of the camera, or the element stays where it is.
        Camera camera = canvas.WorldCamera ? canvas.WorldCamera : Camera.Main;
        if (camera == null) return;
        Ray ray = camera.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        Vector3 n = parent.Forward;
        float denom = Vector3.Dot(n, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return;
        float t = Vector3.Dot(n, parent.Position - ray.origin) / denom;
        if (t < 0f) return;
        root.Position = ray.GetPoint(t);
    }

    public static SceneObject AddChild(SceneObject parent) => AddChild(parent, false);

    /// <summary>A new empty child with a reset placement on the parent's layer (<paramref name="undo"/> has no effect).</summary>
    public static SceneObject AddChild(SceneObject parent, bool undo)
    {
        var go = new SceneObject("GameObject");
        if (parent != null) Adopt(parent, go);
        return go;
    }

    /// <summary>An instance of <paramref name="prefab"/> named as the template, as a child with a reset placement.</summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject prefab)
    {
        if (prefab == null) return null;
        var go = (SceneObject)EngineObject.Instantiate(prefab);
        if (go == null) return null;
        go.Name = prefab.Name;
        if (parent != null) Adopt(parent, go);
        return go;
    }

    public static T AddChild<T>(SceneObject parent) where T : Component
    {
        SceneObject go = AddChild(parent);
        go.Name = typeof(T).Name;
        return go.AddComponent<T>();
    }

    private static void Adopt(SceneObject parent, SceneObject go)
    {
        Transform t = go.Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        go.Layer = parent.Layer;
    }

    /// <summary>Puts every descendant of <paramref name="t"/> (not <paramref name="t"/> itself) on <paramref name="layer"/>.</summary>
    public static void SetChildLayer(Transform t, int layer)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            child.SceneObject.Layer = layer;
            SetChildLayer(child, layer);
        }
    }

    /// <summary>Destroys at the end of the frame; a scene object (or transform) is detached from its parent at once.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj == null) return;
        SceneObject go = obj switch
        {
            Transform t => t.SceneObject,
            SceneObject s => s,
            _ => null,
        };
        if (go != null)
        {
            go.Transform.SetParent(null, true);
            EngineObject.Destroy(go);
            return;
        }
        EngineObject.Destroy(obj);
    }

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA" (case ignored) as a colour; missing or empty text is white. Text shorter than six
    /// characters or with other than hexadecimal digits in the parsed part throws <see cref="FormatException"/>
    /// naming the text; nothing is cached then.
    /// </summary>
    public static Color ToColor(string hexStr)
    {
        if (string.IsNullOrEmpty(hexStr)) return Color.White;
        string key = hexStr.ToUpperInvariant();
        if (str2ColorDic.TryGetValue(key, out Color cached)) return cached;
        if (key.Length < 6) throw new FormatException($"ToColor: \"{hexStr}\" is not a colour (RRGGBB or RRGGBBAA).");
        float r = Hex(key, 0, hexStr), g = Hex(key, 2, hexStr), b = Hex(key, 4, hexStr);
        float a = key.Length == 8 ? Hex(key, 6, hexStr) : 1f;
        var c = new Color(r, g, b, a);
        if (str2ColorDic.Count >= ColorCacheLimit) str2ColorDic.Clear();
        str2ColorDic[key] = c;
        return c;
    }

    private static float Hex(string key, int at, string original)
    {
        if (!byte.TryParse(key.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte v))
            throw new FormatException($"ToColor: \"{original}\" is not a colour (RRGGBB or RRGGBBAA).");
        return v / 255f;
    }

    public static void RegisterUndo(EngineObject obj, string name) { }

    public static void SetDirty(EngineObject obj) { }
}
