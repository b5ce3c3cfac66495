#nullable enable
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.Runtime;

namespace Platform.Tests.Runtime;

public sealed class MethodWarmupTests : IDisposable
{
    public MethodWarmupTests()
    {
        HotUpdateRuntime.Reset();
        SystemInfo.Reset();
    }

    public void Dispose()
    {
        HotUpdateRuntime.Reset();
        SystemInfo.Reset();
    }

    [Fact]
    public void A_prepared_module_compiles_its_static_constructor_without_running_it_and_leaves_open_generic_methods_out()
    {
        var image = ModuleImages.Build("GameLogic", "GameLogic.Main", tb =>
        {
            ModuleImages.Constant(tb, "Answer", 42);
            // A static constructor with an effect the test sees: preparing must not run it.
            var cctor = tb.DefineTypeInitializer().GetILGenerator();
            cctor.Emit(OpCodes.Ldc_I4, 4321);
            cctor.Emit(OpCodes.Call, typeof(SystemInfo).GetProperty(nameof(SystemInfo.ProcessorFrequency))!.SetMethod!);
            cctor.Emit(OpCodes.Ret);
            var generic = tb.DefineMethod("Same", MethodAttributes.Public | MethodAttributes.Static);
            var t = generic.DefineGenericParameters("T")[0];
            generic.SetReturnType(t);
            generic.SetParameters(t);
            var il = generic.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ret);
        });
        var module = HotUpdateRuntime.LoadModule(image);

        // The method and the static constructor (compiled, not run); the generic method is left out.
        Assert.Equal(2, MethodWarmup.Prepare(module));

        Assert.NotEqual(4321, SystemInfo.ProcessorFrequency);
        Assert.Equal(42, module.GetType("GameLogic.Main")!.GetMethod("Answer")!.Invoke(null, null));
        Assert.Equal(4321, SystemInfo.ProcessorFrequency);
    }

    [Fact]
    public void Only_files_compiled_ahead_of_time_count_as_precompiled()
    {
        // The framework's own assemblies ship compiled ahead of time; a test build and a module from bytes do not.
        Assert.True(MethodWarmup.IsPrecompiled(typeof(object).Assembly));
        Assert.False(MethodWarmup.IsPrecompiled(typeof(MethodWarmupTests).Assembly));
        var module = HotUpdateRuntime.LoadModule(ModuleImages.Build("GameLogic", "GameLogic.Main", tb => ModuleImages.Constant(tb, "Answer", 1)));
        Assert.False(MethodWarmup.IsPrecompiled(module));
    }
}
