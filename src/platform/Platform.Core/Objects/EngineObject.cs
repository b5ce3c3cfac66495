using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). A destroyed instance compares equal
/// to null through <c>==</c> and tests false as a bool, though the reference itself stays valid.
/// </summary>
public abstract partial class EngineObject
{
    private static int s_nextId;

    [NonSerialized] private readonly int _instanceId;
    [NonSerialized] private bool _destroyed;
    [NonSerialized] private bool _destroyQueued;
    [NonSerialized] private string _name = string.Empty;

    protected EngineObject()
    {
        _instanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Name of the object; components answer and set their scene object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Unique per object within the process; never 0.</summary>
    public int InstanceId => _instanceId;

    /// <summary>True once the object was destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsDestroyed => _destroyed;

    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set => _destroyQueued = value;
    }

    /// <summary>Whether a reference is to a live object (false for null and destroyed objects).</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && _destroyed;
    public override int GetHashCode() => _instanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Marks the object destroyed. Overrides release what they own and call the base.</summary>
    internal virtual void DestroyNow()
    {
        _destroyed = true;
    }
}
