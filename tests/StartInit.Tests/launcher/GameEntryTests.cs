/*
 * Checks that a GameEntry component waits for a named type and creates it once a loaded module
 * holds it. Each test emits a small module in memory, passes its bytes to
 * HotUpdateRuntime.LoadModule and steps a headless engine, since the creation happens during a
 * frame. Behaviour types are expected as components on the same scene object, and other types as
 * plain instances.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.Runtime;
using Platform.Headless;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.Launcher;

/// <summary>The main scene's bootstrap that creates the game logic's entry type once its module is loaded.</summary>
public sealed class GameEntryTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Loaded modules are kept statically, so without the reset a later test could find a type from
    /// this one.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
        HotUpdateRuntime.Reset();
    }

    /// <summary>A module with one public type of that name deriving from <paramref name="baseType"/>.</summary>
    private static byte[] Module(string name, string typeName, Type baseType)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var tb = ab.DefineDynamicModule(name).DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class, baseType);
        // The constructor only calls the base type's. GetConstructor finds public ones alone, so
        // the base type needs a public constructor without parameters.
        var ctor = tb.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseType.GetConstructor(Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        // The type must be finished before the assembly is saved.
        tb.CreateType();
        using var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }

    private static Tarn.GameEntry Entry(string typeName)
    {
        var so = new SceneObject("GameEntry");
        var entry = so.AddComponent<Tarn.GameEntry>();
        // The name is set after the component was added but before the next frame, in time for its
        // first look.
        entry.entryType = typeName;
        return entry;
    }

    [Fact]
    public async Task AComponentTypeFromAModuleLoadedLaterIsAddedOnce()
    {
        var entry = Entry("EntryTest.Main");
        // Frames without the module leave the entry empty but do not end the waiting.
        _engine.Step(3);
        Assert.Null(entry.Entry);

        // The module arrives from another thread, as the launcher's loading task brings it.
        await Task.Run(() => HotUpdateRuntime.LoadModule(Module("EntryTestLogic", "EntryTest.Main", typeof(Behaviour))));
        _engine.Step();

        var created = Assert.IsAssignableFrom<Behaviour>(entry.Entry);
        Assert.Same(entry.SceneObject, created.SceneObject);
        Assert.Equal("EntryTest.Main", created.GetType().FullName);
        // Further frames must not add the component a second time.
        _engine.Step(3);
        Assert.Single(entry.SceneObject.GetComponents<Behaviour>(), b => b.GetType().FullName == "EntryTest.Main");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void APlainTypeIsConstructed()
    {
        HotUpdateRuntime.LoadModule(Module("EntryTestPlain", "EntryTest.Plain", typeof(object)));
        var entry = Entry("EntryTest.Plain");

        _engine.Step();

        Assert.Equal("EntryTest.Plain", entry.Entry?.GetType().FullName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("EntryTest.Missing")]
    public void ANameNoModuleHoldsCreatesNothing(string typeName)
    {
        HotUpdateRuntime.LoadModule(Module("EntryTestOther", "EntryTest.Other", typeof(object)));
        var entry = Entry(typeName);

        // Neither an empty nor an unknown name is an error: the component stays empty for five
        // frames and logs nothing.
        _engine.Step(5);

        Assert.Null(entry.Entry);
        Assert.Empty(_log.Errors);
    }
}
