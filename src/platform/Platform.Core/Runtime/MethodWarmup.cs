using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>
/// Gets the code of whole assemblies ready ahead of its first call, meant for a background thread while the main
/// thread does other work: loads every type and prepares every method and constructor (precompiled code is bound,
/// the rest compiled). It runs no code of the assemblies: no static constructor, no method, no object made.
/// </summary>
public static class MethodWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Whether the file of <paramref name="assembly"/> carries code compiled ahead of time (ReadyToRun): preparing
    /// such an assembly mostly binds that code, where preparing any other compiles every method. False for an
    /// assembly without a file or whose file cannot be read.
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Prepares the methods of <paramref name="assembly"/> and answers how many were prepared. Open generic
    /// methods and types (no code without type arguments), abstract methods and native imports are left out; a
    /// type or method that cannot be prepared is skipped.
    /// </summary>
    public static int Prepare(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        int prepared = 0;
        foreach (var type in types)
            if (type != null) prepared += Prepare(type);
        return prepared;
    }

    /// <summary>
    /// Prepares the methods of one type as <see cref="Prepare(Assembly)"/> does, and for a behaviour type also finds
    /// which per-frame hooks it overrides, as its first instance would on the main thread. Answers how many methods
    /// were prepared.
    /// </summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        MethodBase[] methods;
        try
        {
            if (typeof(Behaviour).IsAssignableFrom(type)) HookMask.For(type);
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return 0;
        }
        int prepared = 0;
        foreach (var m in methods)
        {
            // A static constructor is compiled like any method; preparing it does not run it.
            if (m.IsAbstract || m.ContainsGenericParameters) continue;
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                prepared++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Not preparable here (e.g. a missing dependency): its first call compiles it as usual.
            }
        }
        return prepared;
    }
}
