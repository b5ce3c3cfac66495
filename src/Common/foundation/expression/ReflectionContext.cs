using System.Reflection;

namespace SimpleExpressionEngine;

/// <summary>
/// Answers variables from the public properties and functions from the public methods (instance or static) of one
/// target object. Non-public members and the methods every object has are never reached by name. A function is
/// found only with as many parameters as the call has arguments; an exception of the target's own member reaches
/// the caller as it was thrown.
/// </summary>
public class ReflectionContext : IContext
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private readonly object _targetObject;

    public ReflectionContext(object targetObject) => _targetObject = targetObject;

    public double ResolveVariable(string name)
    {
        PropertyInfo pi = _targetObject.GetType().GetProperty(name, Members);
        if (pi == null || pi.GetIndexParameters().Length != 0 || pi.GetGetMethod() == null)
            throw new InvalidDataException("Unknown variable: '" + name + "'");
        return (double)pi.GetValue(_targetObject, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    public double CallFunction(string name, double[] arguments)
    {
        MethodInfo mi = FindMethod(name, arguments.Length);
        if (mi == null) throw new InvalidDataException("Unknown function: '" + name + "'");
        var args = new object[arguments.Length];
        for (int i = 0; i < arguments.Length; i++) args[i] = arguments[i];
        return (double)mi.Invoke(_targetObject, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    public bool CallFunction(string name, Node[] arguments, out double value)
    {
        value = 0;
        return false;
    }

    // Methods declared on object itself (GetType, ToString...) are not functions of the target. Of the overloads
    // with the call's count, one taking doubles only wins.
    private MethodInfo FindMethod(string name, int count)
    {
        MethodInfo found = null;
        foreach (MethodInfo mi in _targetObject.GetType().GetMethods(Members))
        {
            if (mi.Name != name || mi.DeclaringType == typeof(object) || mi.IsSpecialName || mi.IsGenericMethodDefinition) continue;
            ParameterInfo[] parameters = mi.GetParameters();
            if (parameters.Length != count) continue;
            if (Array.TrueForAll(parameters, static p => p.ParameterType == typeof(double))) return mi;
            found ??= mi;
        }
        return found;
    }
}
