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

    private sealed class Ticking : Behaviour
    {
        public int Updates, LateUpdates;
        protected override void OnUpdate() => Updates++;
        protected override void OnLateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_behaviour_type_prepared_on_another_thread_runs_the_hooks_it_overrides()
    {
        using var engine = new Platform.Headless.HeadlessEngine();
        // Its methods, and which per-frame hooks it overrides, found off the main thread.
        int prepared = 0;
        var thread = new Thread(() => prepared = MethodWarmup.Prepare(typeof(Ticking)));
        thread.Start();
        thread.Join();
        Assert.True(prepared > 0);

        var ticking = new SceneObject("Ticking").AddComponent<Ticking>();
        engine.Step();
        engine.Step();

        Assert.Equal((2, 2), (ticking.Updates, ticking.LateUpdates));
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
