using System.Reflection;

namespace SimpleExpressionEngine;

/// <summary>
/// Answers variables from the public instance properties and functions from the public instance methods of one
/// target object. Static and non-public members are never reached by name, so an expression can call nothing but
/// what the target's type offers publicly.
/// </summary>
public class ReflectionContext : IContext
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    private readonly object _targetObject;

    public ReflectionContext(object targetObject) => _targetObject = targetObject;

    public double ResolveVariable(string name)
    {
        PropertyInfo pi = _targetObject.GetType().GetProperty(name, Members);
        if (pi == null || pi.GetIndexParameters().Length != 0 || pi.GetGetMethod() == null)
            throw new InvalidDataException("Unknown variable: '" + name + "'");
        return (double)pi.GetValue(_targetObject);
    }

    public double CallFunction(string name, double[] arguments)
    {
        MethodInfo mi = FindMethod(name, arguments.Length);
        if (mi == null) throw new InvalidDataException("Unknown function: '" + name + "'");
        var args = new object[arguments.Length];
        for (int i = 0; i < arguments.Length; i++) args[i] = arguments[i];
        return (double)mi.Invoke(_targetObject, args);
    }

    public bool CallFunction(string name, Node[] arguments, out double value)
    {
        value = 0;
        return false;
    }

    // Methods declared on object itself (GetType, ToString...) are not functions of the target.
    private MethodInfo FindMethod(string name, int count)
    {
        MethodInfo found = null;
        foreach (MethodInfo mi in _targetObject.GetType().GetMethods(Members))
        {
            if (mi.Name != name || mi.DeclaringType == typeof(object) || mi.IsSpecialName || mi.IsGenericMethodDefinition) continue;
            if (found == null || mi.GetParameters().Length == count) found = mi;
        }
        return found;
    }
}
