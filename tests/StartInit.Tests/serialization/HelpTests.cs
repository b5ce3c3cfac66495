/*
 * Tests Help, the reflection layer that resolves type names, finds members, creates instances and
 * picks the fields to be stored, together with RefType, which works on top of it by name. The
 * small nested classes are the subjects, and each is shaped to trigger one lookup rule. Help and
 * HotUpdateRuntime keep static state, so tests that load modules depend on the order of load,
 * Reset and Init, and Dispose resets the runtime after each test. Module builds a one-type
 * assembly in memory for those tests.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.Runtime;
using qon;
using qon.IL;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.Serialization;

public sealed class HelpTests : IDisposable
{
    private readonly SerializerLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        HotUpdateRuntime.Reset();
    }

    public class Parent { }
    public class Child : Parent { }

    /// <summary>
    /// Got stays null when the parameterless constructor runs, so it reveals which constructor was
    /// chosen.
    /// </summary>
    public class TakesParent
    {
        public readonly object Got;
        public TakesParent() { }
        public TakesParent(Parent p) => Got = p;
    }

    public class NoParentCtor
    {
        public bool Made = true;
    }

    /// <summary>
    /// Reflection on a derived type does not return private methods of its base, so finding Secret
    /// takes a search up the chain of base types.
    /// </summary>
    public class WithPrivateBase
    {
        private int Secret() => 42;
    }

    public class DerivedFromPrivate : WithPrivateBase { }

    public class SameNameKinds
    {
        public int x { get; set; } = 7;
        public int x2() => 1;
    }

    /// <summary>
    /// Only _marked and numbers qualify for storage. The others drop out as an unmarked private, a
    /// delegate, a static and a field whose class lacks [Serializable].
    /// </summary>
    public class FieldRules
    {
        private int _unmarked = 1;
        [SerializeField] private int _marked = 2;
        public Action callback;
        public List<int> numbers = new();
        public static int s_static;
        public Parent notSerializable;
        public int Touch() => _unmarked + _marked;
    }

    [Serializable]
    public class BaseWithX
    {
        public int x = 1;
        [SerializeField] private int hidden = 3;
        public int Hidden => hidden;
    }

    /// <summary>
    /// The new x hides the inherited one in C# but does not replace it: an instance carries two
    /// separate fields called x.
    /// </summary>
    [Serializable]
    public class DerivedWithX : BaseWithX
    {
        public new int x = 2;
    }

    [Fact]
    public void AliasesNameTheBaseTypesAndSurviveASecondInit()
    {
        Assert.Equal(typeof(int), Help.GetTypeByFullName("int"));
        // A repeated Init has to rebuild or keep the aliases without failing on names that are
        // already known.
        Help.Init();
        Assert.Equal(typeof(string), Help.GetTypeByFullName("string"));
        Assert.Equal(typeof(HelpTests), Help.GetTypeByFullName(typeof(HelpTests).FullName));
        Assert.True(Help.IsBaseType(typeof(char)));
    }

    [Fact]
    public void AMissingNameIsLoggedAndAnswersNull()
    {
        Assert.Null(Help.GetTypeByFullName("No.Such.Type"));
        Assert.Contains("type:No.Such.Type not find!", _log.Errors);
    }

    /// <summary>
    /// A null type means that the name must not be found. "system.string" is there because the
    /// lookup is case-sensitive.
    /// </summary>
    public static TheoryData<string, Type> ProgramNames => new()
    {
        { typeof(HelpTests).FullName, typeof(HelpTests) },
        { typeof(Parent).FullName, typeof(Parent) },
        { typeof(List<>).FullName, typeof(List<>) },
        { typeof(Dictionary<,>.Enumerator).FullName, typeof(Dictionary<,>.Enumerator) },
        // Only names of listed types: no arrays, generic instances or assembly-qualified names.
        { typeof(int[]).FullName, null },
        { typeof(List<int>).FullName, null },
        { typeof(HelpTests).AssemblyQualifiedName, null },
        { "system.string", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(ProgramNames))]
    public void ProgramTypesResolveByTheirListedFullName(string name, Type expected)
    {
        // Looks the name up before and after ForEach has walked the types, since both states must
        // give the same answer.
        Assert.Equal(expected, Help.TryGetTypeByFullName(name, out var t) ? t : null);
        // The same answer once every type has been listed.
        Help.ForEach(_ => { });
        Assert.Equal(expected, Help.TryGetTypeByFullName(name, out t) ? t : null);
        Help.Init();
    }

    [Fact]
    public void RegTypeRefusesADuplicateAndRegReplaces()
    {
        // The class is already known by its full name without any registration, so RegType throws,
        // whereas Reg accepts the same type again.
        Assert.Throws<ArgumentException>(() => Help.RegType(typeof(HelpTests)));
        Help.Reg<HelpTests>();
        Assert.Equal(typeof(HelpTests), Help.GetTypeByFullName(typeof(HelpTests).FullName));
    }

    [Fact]
    public void CreateInstainceUsesAConstructorTakingABaseOfTheParentsType()
    {
        var parent = new Child();
        // The argument is a Child while the constructor asks for a Parent, so matching has to go
        // by assignability and not by equal types. NoParentCtor has no such constructor and falls
        // back to its parameterless one.
        var made = (TakesParent)Help.CreateInstaince(typeof(TakesParent), parent);
        Assert.Same(parent, made.Got);
        Assert.True(((NoParentCtor)Help.CreateInstaince(typeof(NoParentCtor), parent)).Made);
    }

    [Fact]
    public void APrivateMethodOfABaseClassIsFound()
    {
        var m = Help.GetMethod(typeof(DerivedFromPrivate), "Secret");
        Assert.NotNull(m);
        Assert.Equal(42, m.Invoke(new DerivedFromPrivate(), null));
    }

    [Fact]
    public void AMissAsOneKindOfMemberDoesNotHideAnotherKind()
    {
        // The order matters: the failed field lookup comes first, so a miss remembered by type and
        // name alone would make the property lookup for the same name fail too. The x2 pair checks
        // the same from property to method.
        Assert.Null(Help.GetField(typeof(SameNameKinds), "x"));
        Assert.NotNull(Help.GetProperty(typeof(SameNameKinds), "x"));
        Assert.Null(Help.GetProperty(typeof(SameNameKinds), "x2"));
        Assert.NotNull(Help.GetMethod(typeof(SameNameKinds), "x2"));
        var r = new RefType(new SameNameKinds());
        Assert.Equal(7, r.GetProperty("x"));
    }

    [Fact]
    public void StoredFieldsLeaveOutCallbacksStaticsUnmarkedPrivatesAndUnserializableTypes()
    {
        var names = Help.GetSerializeField(typeof(FieldRules)).Select(f => f.Name).ToArray();
        // Compares the order as well: fields come in the order of their declaration.
        Assert.Equal(new[] { "_marked", "numbers" }, names);
    }

    [Fact]
    public void SameNamedFieldsOfBaseAndDerivedClassesAreBothListed()
    {
        var fields = Help.GetSerializeField(typeof(DerivedWithX));
        // Fields of the derived class come before those of its base, and the declaring type tells
        // the two x entries apart.
        Assert.Equal(new[] { (typeof(DerivedWithX), "x"), (typeof(BaseWithX), "x"), (typeof(BaseWithX), "hidden") },
            fields.Select(f => (f.DeclaringType, f.Name)).ToArray());
    }

    [Fact]
    public void RefTypeLogsMissingMembersAndCallsByName()
    {
        // Built from a type, RefType makes its own instance, which is why the instance method x2
        // can be called at once.
        var r = new RefType(typeof(SameNameKinds));
        Assert.Equal(1, r.InvokeMethodReturn("x2"));
        Assert.Null(r.GetField("nothing"));
        Assert.Contains($"type:{typeof(SameNameKinds).FullName} field:nothing not find!", _log.Errors);
        // A value of the wrong type is logged instead of thrown, and the property can still be set
        // afterwards.
        r.TrySetProperty("x", "not an int");
        Assert.Contains(_log.Errors, e => e.StartsWith("TrySetProperty type:SameNameKinds name:x type:System.String"));
        r.SetProperty("x", 9);
        Assert.Equal(9, r.TryGetProperty("x"));
    }

    [Fact]
    public async Task TypesOfAModuleLoadedFromBytesAreRegisteredAsGameTypes()
    {
        // This miss comes before the load on purpose: the name must be found afterwards, so a
        // failed lookup may not stick.
        Assert.False(Help.TryGetTypeByFullName("HelpModule.Thing", out _));
        // Modules arrive on the launcher's loading thread.
        await Task.Run(() => HotUpdateRuntime.LoadModule(Module("HelpModuleLogic", "HelpModule.Thing")));

        Assert.True(Help.TryGetTypeByFullName("HelpModule.Thing", out var t));
        // Loading alone makes the type one that data may name; no Help.Reg call is needed.
        Assert.True(Help.TryGetDataType("HelpModule.Thing", typeof(object), out var data));
        Assert.Same(t, data);
        Assert.NotNull(new RefType("HelpModule.Thing").Instance);
    }

    [Fact]
    public void AfterAResetOnlyModulesLoadedSinceAreFound()
    {
        HotUpdateRuntime.LoadModule(Module("HelpModuleStale", "HelpStale.Thing"));
        HotUpdateRuntime.Reset();
        Help.Init();
        // The forgotten module stays in the process (modules are never unloaded); its types are not found.
        Assert.False(Help.TryGetTypeByFullName("HelpStale.Thing", out _));

        // The same bytes load as a second, distinct assembly. Comparing it with the type's
        // assembly proves that the answer is not the stale module, which is still in the process.
        var again = HotUpdateRuntime.LoadModule(Module("HelpModuleStale", "HelpStale.Thing"));
        Help.Init();
        Assert.True(Help.TryGetTypeByFullName("HelpStale.Thing", out var t));
        Assert.Same(again, t.Assembly);
    }

    [Theory]
    [InlineData("System.IO.FileInfo", null)]
    [InlineData("System.Diagnostics.Process", null)]
    [InlineData("No.Such.Type", null)]
    [InlineData("System.String", typeof(Parent))]
    public void DataMayNameOnlyGameAndPlainTypesAssignableToWhatIsExpected(string name, Type declared)
    {
        // A null in the data stands for object, which accepts any type, so those names are refused
        // for themselves. System.String is refused only because it cannot be assigned to Parent.
        Assert.False(Help.TryGetDataType(name, declared ?? typeof(object), out var t));
        Assert.Null(t);
        Assert.NotEmpty(_log.Errors);
    }

    [Fact]
    public void DataMayNameBaseTypesAndRegisteredTypes()
    {
        // Single needs no registration, being a base type; Child is registered first and then fits
        // the declared Parent.
        Assert.True(Help.TryGetDataType("System.Single", typeof(object), out var f));
        Assert.Equal(typeof(float), f);
        Help.Reg<Child>();
        Assert.True(Help.TryGetDataType(typeof(Child).FullName, typeof(Parent), out var c));
        Assert.Equal(typeof(Child), c);
    }

    /// <summary>
    /// Returns the bytes of an assembly holding one public class. The default constructor lets
    /// RefType create an instance, and CreateType has to run before Save, which needs the finished
    /// type.
    /// </summary>
    private static byte[] Module(string name, string typeName)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var tb = ab.DefineDynamicModule(name).DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class);
        tb.DefineDefaultConstructor(MethodAttributes.Public);
        tb.CreateType();
        using var ms = new MemoryStream();
        ab.Save(ms);
        return ms.ToArray();
    }
}
