using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal readonly struct HookMask
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public readonly bool Update;
    public readonly bool LateUpdate;
    public readonly bool Gui;

    private HookMask(bool update, bool lateUpdate, bool gui)
    {
        Update = update;
        LateUpdate = lateUpdate;
        Gui = gui;
    }

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, static t => new HookMask(
        Overrides(t, nameof(Behaviour.OnUpdate)),
        Overrides(t, nameof(Behaviour.OnLateUpdate)),
        Overrides(t, nameof(Behaviour.OnGui))));

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
