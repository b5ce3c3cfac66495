using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// One authored listener of a <see cref="UiEventBase"/>: a public method of <see cref="Target"/> called by name.
/// A method with no parameter is called as it is; one with a single parameter gets <see cref="Argument"/> parsed
/// to its type (bool, int, float, string or an enum member), or, when the argument is empty, the event's own
/// argument. A call whose target is gone or whose method cannot be found is logged once and skipped.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private object?[]? _args;
    [NonSerialized] private bool _resolved;
    [NonSerialized] private bool _usesEventArgument;

    /// <summary>The object whose method is called (a scene object or a component).</summary>
    public EngineObject? Target;

    /// <summary>Name of a public instance method of the target ("set_NAME" for a property setter).</summary>
    public string Method = "";

    /// <summary>The constant argument of a one-parameter method, as text; empty passes the event's argument.</summary>
    public string Argument = "";

    /// <summary>Switched off calls are kept but not called.</summary>
    public bool Enabled = true;

    internal void Invoke(Type? eventArgType, object? eventArg)
    {
        if (!Enabled) return;
        EngineObject? target = Target;
        if (target is null || target.IsDestroyed) return;
        if (!_resolved) Resolve(target, eventArgType);
        if (_method is null) return;
        if (_usesEventArgument) _args![0] = eventArg;
        _method.Invoke(target, _args);
    }

    private void Resolve(EngineObject target, Type? eventArgType)
    {
        _resolved = true;
        MethodInfo? zero = null, withConstant = null, withEventArg = null;
        foreach (MethodInfo m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0) zero ??= m;
            else if (ps.Length == 1 && Argument.Length > 0 && TryParse(ps[0].ParameterType, Argument, out _)) withConstant ??= m;
            else if (ps.Length == 1 && Argument.Length == 0 && eventArgType is not null && ps[0].ParameterType.IsAssignableFrom(eventArgType))
                withEventArg ??= m;
        }
        if (withConstant is not null)
        {
            TryParse(withConstant.GetParameters()[0].ParameterType, Argument, out object? value);
            _method = withConstant;
            _args = new[] { value };
        }
        else if (withEventArg is not null)
        {
            _method = withEventArg;
            _args = new object?[1];
            _usesEventArgument = true;
        }
        else if (zero is not null && Argument.Length == 0)
        {
            _method = zero;
        }
        else
        {
            EngineLog.Warning($"Authored listener {target.GetType().Name}.{Method}({Argument}) not found; it is skipped.");
        }
    }

    private static bool TryParse(Type t, string text, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (t.IsEnum && Enum.TryParse(t, text, out object? e)) { value = e; return true; }
        return false;
    }
}
