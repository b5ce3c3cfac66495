using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Bundles;

public static partial class TemplateText
{
    // Property setters as typed delegates, made once per property: a reflection call compiles a call stub for every
    // setter it calls twice, which made the first parse of a screen pay a compilation per member.
    private static readonly ConcurrentDictionary<PropertyInfo, Action<object, object?>> s_setters = new();

    private static Action<object, object?> SetterOf(PropertyInfo property) => s_setters.GetOrAdd(property, static p =>
    {
        var set = p.SetMethod!;
        if (p.DeclaringType is { IsValueType: false, ContainsGenericParameters: false } owner && !set.IsStatic
            && p.GetIndexParameters().Length == 0 && p.PropertyType is { IsByRef: false, IsPointer: false, IsByRefLike: false })
        {
            try
            {
                // Made through the activator, not a reflection call (which would compile a stub per instantiation).
                var maker = (ISetterMaker)Activator.CreateInstance(typeof(SetterMaker<,>).MakeGenericType(owner, p.PropertyType))!;
                return maker.Make(set);
            }
            catch (ArgumentException)
            {
                // Left to reflection.
            }
        }
        return p.SetValue;
    });

    private interface ISetterMaker
    {
        Action<object, object?> Make(MethodInfo set);
    }

    // Calls the setter as reflection would: a null value sets the default of a value type, and what the setter throws
    // comes wrapped in a TargetInvocationException.
    private sealed class SetterMaker<TOwner, TValue> : ISetterMaker where TOwner : class
    {
        public Action<object, object?> Make(MethodInfo set)
        {
            var typed = set.CreateDelegate<Action<TOwner, TValue>>();
            Action<object, object?> setter = (target, value) =>
            {
                var owner = (TOwner)target;
                var v = value is null ? default! : (TValue)value;
                try
                {
                    typed(owner, v);
                }
                catch (Exception e)
                {
                    throw new TargetInvocationException(e);
                }
            };
            // Compiled now: a setter made ahead on another thread costs the parse nothing.
            RuntimeHelpers.PrepareDelegate(setter);
            return setter;
        }
    }
}
