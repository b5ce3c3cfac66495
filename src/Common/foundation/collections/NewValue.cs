using System.Reflection;

namespace XTools
{
    /// <summary>Makes the value a map adds for a missing key: a new instance when T has a public parameterless
    /// constructor, the default value otherwise (value types, texts, abstract types).</summary>
    internal static class NewValue<T>
    {
        private static readonly bool s_constructible =
            !typeof(T).IsValueType && !typeof(T).IsAbstract && typeof(T).GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null;

        public static T Create() => s_constructible ? Activator.CreateInstance<T>() : default;
    }
}
