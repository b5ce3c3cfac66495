namespace Engine;

/// <summary>
/// A shader, known by name. <see cref="Find"/> looks the name up in a registry that holds the built-in
/// "UI/Default" and every shader made with <see cref="Create"/> (a later one replaces an earlier one of the same name).
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static Shader()
    {
        Create("UI/Default");
        Create("Sprites/Default");
    }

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
