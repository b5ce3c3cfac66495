using System.Reflection;
using System.Reflection.Emit;

namespace Platform.Tests.Runtime;

/// <summary>Small managed module images made in memory: one public static class with static methods.</summary>
public static class ModuleImages
{
    /// <summary>
    /// A module <paramref name="name"/> with the class <paramref name="typeName"/>; <paramref name="define"/> adds
    /// its methods.
    /// </summary>
    public static byte[] Build(string name, string typeName, Action<TypeBuilder> define)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var mb = ab.DefineDynamicModule(name);
        var tb = mb.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        define(tb);
        tb.CreateType();
        using var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }

    /// <summary>A static method answering a constant.</summary>
    public static void Constant(TypeBuilder tb, string method, int value)
    {
        var m = tb.DefineMethod(method, MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldc_I4, value);
        il.Emit(OpCodes.Ret);
    }

    /// <summary>A static method answering what another static method (of another module) answers, plus one.</summary>
    public static void CallPlusOne(TypeBuilder tb, string method, MethodInfo target)
    {
        var m = tb.DefineMethod(method, MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Call, target);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Ret);
    }
}
