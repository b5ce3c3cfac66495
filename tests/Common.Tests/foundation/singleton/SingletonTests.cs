/*
 * Checks that Singleton creates its object only through CreateInstance, once until it is released,
 * and that reading Instance creates nothing. Probe records what the static members answer while it
 * is being constructed.
 */
namespace Common.Tests.Foundation.Singleton;

public class SingletonTests
{
    public sealed class Probe : Singleton<Probe>
    {
        public static int Made;
        /// <summary>
        /// Field initialisers run during construction, so these two capture the moment when IsHas
        /// is already true but Instance is not yet assigned.
        /// </summary>
        public readonly bool HasDuringConstruction = IsHas;
        public readonly bool InstanceNullDuringConstruction = Instance == null;
        public Probe() => ++Made;
    }

    [Fact]
    public void CreatesOnlyWhenAskedAndOnlyOnce()
    {
        // The singleton is static, so the test clears it first and compares Made with a starting
        // count and not with 0.
        Probe.ReleaseInstance();
        int before = Probe.Made;
        Assert.Null(Probe.Instance);
        Assert.False(Probe.IsHas);
        Assert.Equal(before, Probe.Made);

        Probe.CreateInstance();
        var first = Probe.Instance;
        Probe.CreateInstance();
        Assert.Same(first, Probe.Instance);
        Assert.Equal(before + 1, Probe.Made);
        Assert.True(first.HasDuringConstruction);
        Assert.True(first.InstanceNullDuringConstruction);

        Probe.ReleaseInstance();
        Assert.Null(Probe.Instance);
        Probe.CreateInstance();
        Assert.NotSame(first, Probe.Instance);
        Assert.Equal(before + 2, Probe.Made);
        Probe.ReleaseInstance();
    }
}
