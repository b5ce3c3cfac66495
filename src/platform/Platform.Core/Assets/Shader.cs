namespace Engine;

/// <summary>
/// A shader, known by name. <see cref="Find"/> looks the name up in a registry that holds the built-in shaders
/// and every shader made with <see cref="Create"/> (a later one replaces an earlier one of the same name). The
/// built-ins are the UI and sprite defaults, their grey variants (the base name plus " Grey"; "UI/Grey" too),
/// the text detail shader, the outline shader "TSF Shaders/UI/OutlineEx" (reads uv1, uv2, uv3, normal and
/// tangent), the gradient "Custom/GradientColor" ("_ColorTop", "_ColorMid", "_ColorBot") and the soft-mask
/// variants of the defaults (the base name plus " Soft Mask": "_Min", "_Max" rectangle in screen pixels,
/// "_SoftEdge" fade widths). A back end draws each by name with its own program (the window back end in GLSL,
/// the headless one on the CPU: grey and soft mask only);
/// <see cref="Source"/>, when given, is GLSL fragment code for the window back end.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static Shader()
    {
        foreach (string name in BuiltInNames) Create(name);
    }

    /// <summary>The names of the shaders the engine makes at start.</summary>
    public static readonly IReadOnlyList<string> BuiltInNames = new[]
    {
        "UI/Default", "UI/Default Grey", "UI/Grey", "Sprites/Default", "Sprites/Default Grey",
        "UI/Unlit/Text Detail", "UI/Unlit/Text Detail Grey", "TSF Shaders/UI/OutlineEx", "Custom/GradientColor",
        "UI/Default Soft Mask", "UI/Unlit/Text Detail Soft Mask", "Sprites/Default Soft Mask",
    };

    private Shader(string name, string? source)
    {
        Name = name;
        Source = source;
    }

    /// <summary>Program text for back ends that compile shaders (null for built-ins).</summary>
    public string? Source { get; }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        if (name is null) return null;
        lock (s_lock)
        {
            return s_registry.TryGetValue(name, out Shader? s) && !s.IsDestroyed ? s : null;
        }
    }

    /// <summary>Makes a shader and registers it under its name.</summary>
    public static Shader Create(string name, string? source = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new Shader(name, source);
        lock (s_lock) s_registry[name] = s;
        return s;
    }

    /// <summary>The name of a property number, or null when no name has that number.</summary>
    public static string? PropertyName(int id)
    {
        lock (s_lock)
        {
            foreach (var kv in s_propertyIds) if (kv.Value == id) return kv.Key;
            return null;
        }
    }

    /// <summary>A process-wide number for a property name (the same name always gives the same number).</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (!s_propertyIds.TryGetValue(name, out int id))
            {
                id = s_propertyIds.Count + 1;
                s_propertyIds[name] = id;
            }
            return id;
        }
    }

    internal override void DestroyNow()
    {
        lock (s_lock)
        {
            if (s_registry.TryGetValue(Name, out Shader? s) && ReferenceEquals(s, this)) s_registry.Remove(Name);
        }
        base.DestroyNow();
    }
}
