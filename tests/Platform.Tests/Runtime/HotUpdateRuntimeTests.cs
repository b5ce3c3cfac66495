/*
 * Checks how module images are handed over, loaded, resolved and found again at run time. The
 * images are built in memory with small static methods whose return values show which module was
 * really called. Handing over an image only records it by name, while loading makes it a module of
 * the hot update context; a reference may later turn a handed-over image into a module. The
 * runtime's state is static, so it is reset before and after each test.
 */
#nullable enable
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using Engine;
using Engine.Runtime;

namespace Platform.Tests.Runtime;

public sealed class HotUpdateRuntimeTests : IDisposable
{
    public HotUpdateRuntimeTests() => HotUpdateRuntime.Reset();

    public void Dispose()
    {
        HotUpdateRuntime.Reset();
        // One test writes the processor frequency through a loaded module, and that value is
        // static in the program.
        SystemInfo.Reset();
    }

    /// <summary>
    /// The same module and type name for each value, so two calls with different numbers give rival
    /// images of one module.
    /// </summary>
    static byte[] Base(int value = 41) => ModuleImages.Build("GameBase", "GameBase.Values", tb => ModuleImages.Constant(tb, "Answer", value));

    /// <summary>
    /// Works only for static methods without parameters that return an int; a missing type or
    /// method ends the test with an exception.
    /// </summary>
    static int Call(Assembly a, string type, string method) => (int)a.GetType(type, true)!.GetMethod(method)!.Invoke(null, null)!;

    /// <summary>
    /// Damaged images are cut from the valid one, so they begin with correct bytes and fail only
    /// because the rest is missing.
    /// </summary>
    public static TheoryData<string, byte[]?, LoadImageErrorCode> Images()
    {
        var valid = Base();
        return new TheoryData<string, byte[]?, LoadImageErrorCode>
        {
            { "null", null, LoadImageErrorCode.InvalidImage },
            { "empty", Array.Empty<byte>(), LoadImageErrorCode.InvalidImage },
            { "text", "not a module at all, just some text"u8.ToArray(), LoadImageErrorCode.InvalidImage },
            { "truncated", valid[..(valid.Length / 3)], LoadImageErrorCode.InvalidImage },
            { "header only", valid[..128], LoadImageErrorCode.InvalidImage },
            { "valid", valid, LoadImageErrorCode.OK },
        };
    }

    [Theory]
    [MemberData(nameof(Images))]
    public void Images_are_checked_before_they_are_taken(string what, byte[]? image, LoadImageErrorCode expected)
    {
        // A bad image is answered with an error code here, null included, while LoadModule below
        // throws for the same bytes.
        Assert.Equal(expected, HotUpdateRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        if (expected == LoadImageErrorCode.OK)
        {
            Assert.Equal(new[] { "GameBase" }, HotUpdateRuntime.HandedOver);
        }
        else
        {
            Assert.Empty(HotUpdateRuntime.HandedOver);
            Assert.Throws<BadImageFormatException>(() => HotUpdateRuntime.LoadModule(image));
            Assert.Empty(HotUpdateRuntime.Modules);
        }
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void Hand_over_of_a_loaded_module_answers_ok_and_keeps_the_compiled_one()
    {
        var image = File.ReadAllBytes(typeof(HotUpdateRuntime).Assembly.Location);
        Assert.Equal(LoadImageErrorCode.OK, HotUpdateRuntime.LoadMetadataForAOTAssembly(image, HomologousImageMode.SuperSet));
        Assert.Equal(LoadImageErrorCode.OK, HotUpdateRuntime.LoadMetadataForAOTAssembly(
            File.ReadAllBytes(typeof(object).Assembly.Location), HomologousImageMode.SuperSet));
        // Names are listed in the order of the hand-over, also for assemblies the program already
        // runs.
        Assert.Equal(new[] { "Platform.Core", "System.Private.CoreLib" }, HotUpdateRuntime.HandedOver);
        // The image is a good one, so the undefined mode alone causes this answer.
        Assert.Equal(LoadImageErrorCode.InvalidMode, HotUpdateRuntime.LoadMetadataForAOTAssembly(image, (HomologousImageMode)7));
        Assert.Empty(HotUpdateRuntime.Modules);
    }

    [Fact]
    public void Modules_resolve_to_each_other_first_and_share_the_programs_static_state()
    {
        // Loaded before the second image is built, because its method serves as the call target
        // there.
        var gameBase = HotUpdateRuntime.LoadModule(Base());
        Assert.IsType<HotUpdateContext>(AssemblyLoadContext.GetLoadContext(gameBase));
        var answer = gameBase.GetType("GameBase.Values")!.GetMethod("Answer")!;
        // A setter of the program's own class. If the module got a second copy of that assembly,
        // the write would land in other static state and the check below would not see 4321.
        var setter = typeof(SystemInfo).GetProperty(nameof(SystemInfo.ProcessorFrequency))!.SetMethod!;
        var logic = ModuleImages.Build("GameLogic", "GameLogic.Main", tb =>
        {
            ModuleImages.CallPlusOne(tb, "Run", answer);
            var m = tb.DefineMethod("Touch", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
            var il = m.GetILGenerator();
            il.Emit(OpCodes.Ldc_I4, 4321);
            il.Emit(OpCodes.Call, setter);
            il.Emit(OpCodes.Ret);
        });
        var gameLogic = HotUpdateRuntime.LoadModule(logic);

        // Answer gives 41 and Run adds one.
        Assert.Equal(42, Call(gameLogic, "GameLogic.Main", "Run"));
        gameLogic.GetType("GameLogic.Main")!.GetMethod("Touch")!.Invoke(null, null);
        Assert.Equal(4321, SystemInfo.ProcessorFrequency);
        Assert.Same(gameLogic.GetType("GameLogic.Main"), HotUpdateRuntime.FindType("GameLogic.Main"));
        Assert.Null(HotUpdateRuntime.FindType("GameLogic.Nothing"));
        // Modules are listed in load order.
        Assert.Equal(new[] { gameBase, gameLogic }, HotUpdateRuntime.Modules);
    }

    [Fact]
    public void A_module_the_program_lacks_resolves_to_its_handed_over_image()
    {
        var pathing = ModuleImages.Build("Pathing", "Pathing.Grid", tb => ModuleImages.Constant(tb, "Size", 7));
        // A throwaway context only gives the method to emit a reference to; the reference is by module name.
        var scratch = new AssemblyLoadContext("scratch", true);
        var target = scratch.LoadFromStream(new MemoryStream(pathing)).GetType("Pathing.Grid")!.GetMethod("Size")!;
        var logic = ModuleImages.Build("GameLogic", "GameLogic.Main", tb => ModuleImages.CallPlusOne(tb, "Run", target));
        scratch.Unload();

        // Handed over before Run is called, since the call needs the module and the program has
        // none of that name. The result is 7 + 1.
        Assert.Equal(LoadImageErrorCode.OK, HotUpdateRuntime.LoadMetadataForAOTAssembly(pathing, HomologousImageMode.SuperSet));
        var gameLogic = HotUpdateRuntime.LoadModule(logic);
        Assert.Equal(8, Call(gameLogic, "GameLogic.Main", "Run"));
        // Resolving the reference has made the handed-over image a loaded module, although
        // LoadModule was not called for it.
        Assert.Contains(HotUpdateRuntime.Modules, a => a.GetName().Name == "Pathing");
    }

    [Fact]
    public void Loading_again_answers_the_loaded_module_and_another_image_needs_a_reset()
    {
        var image = Base(41);
        var first = HotUpdateRuntime.LoadModule(image);
        // A copy of the array, so the match must come from the content and not from the reference.
        Assert.Same(first, HotUpdateRuntime.LoadModule(image.ToArray()));
        Assert.Throws<InvalidOperationException>(() => HotUpdateRuntime.LoadModule(Base(50)));

        // After the reset the name is free again, and the next load goes into a new context; the
        // first assembly object stays separate.
        HotUpdateRuntime.Reset();
        var second = HotUpdateRuntime.LoadModule(Base(50));
        Assert.NotSame(first, second);
        Assert.NotSame(AssemblyLoadContext.GetLoadContext(first), AssemblyLoadContext.GetLoadContext(second));
        Assert.Equal(50, Call(second, "GameBase.Values", "Answer"));
    }
}
