/*
 * Works out by reflection which of three behaviour hooks a type overrides and packs the answer
 * into bits. For runs the lookup on a type's first request and serves later ones from the
 * concurrent cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type; one byte on the behaviour.</summary>
internal readonly struct HookMask
{
    private const byte UpdateBit = 1;
    private const byte LateUpdateBit = 2;
    private const byte GuiBit = 4;

    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    private readonly byte _bits;

    private HookMask(bool update, bool lateUpdate, bool gui) =>
        _bits = (byte)((update ? UpdateBit : 0) | (lateUpdate ? LateUpdateBit : 0) | (gui ? GuiBit : 0));

    public bool Update => (_bits & UpdateBit) != 0;
    public bool LateUpdate => (_bits & LateUpdateBit) != 0;
    public bool Gui => (_bits & GuiBit) != 0;

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, static t => new HookMask(
        Overrides(t, nameof(Behaviour.OnUpdate)),
        Overrides(t, nameof(Behaviour.OnLateUpdate)),
        Overrides(t, nameof(Behaviour.OnGui))));

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must lie in Behaviour, so a method that merely hides the hook with
        // new does not count. The last test rejects a type that just inherits Behaviour's own
        // version.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
