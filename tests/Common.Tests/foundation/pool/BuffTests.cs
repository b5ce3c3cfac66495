/*
 * Checks the object pool Buff and the shared empty arrays of Kp.ArrayEmpty. Constructions and
 * resets are counted by the pooled objects themselves, so a test can tell a reused object from a
 * new one.
 */
using XTools;

namespace Common.Tests.Foundation.Pool;

public class BuffTests
{
    // Each test uses its own pooled type: pools are per type and live for the process.
    private abstract class Counted<TSelf> : IFree
    {
        /// <summary>
        /// A static field of a generic class exists once per type argument, so A, B, C and D each
        /// have their own count.
        /// </summary>
        public static int Made;
        public int Frees;
        protected Counted() => ++Made;
        public void Free() => ++Frees;
    }

    private sealed class A : Counted<A> { }
    private sealed class B : Counted<B> { }
    private sealed class C : Counted<C> { }
    private sealed class D : Counted<D> { }

    [Fact]
    public void ThePoolStartsWithEightObjects()
    {
        var got = Enumerable.Range(0, 9).Select(_ => Buff<A>.Get()).ToList();
        // Eight objects are made up front and the ninth Get finds the pool empty, so it constructs
        // one more.
        Assert.Equal(9, Counted<A>.Made);
        Assert.Equal(9, got.Distinct().Count());
    }

    [Fact]
    public void TheMostRecentlyFreedObjectComesBackFirst()
    {
        var x = Buff<B>.Get();
        var y = Buff<B>.Get();
        Buff<B>.Free(x);
        Buff<B>.Free(y);
        Assert.Same(y, Buff<B>.Get());
        Assert.Same(x, Buff<B>.Get());
        Assert.Equal(1, x.Frees);
    }

    /// <summary>
    /// Without pooling, Free still runs the object's own reset, but the object is dropped and the
    /// next Get constructs another.
    /// </summary>
    [Fact]
    public void AfterSetNoPoolFreeStillResetsButNothingIsReused()
    {
        Buff<C>.SetNoPool();
        var x = Buff<C>.Get();
        Buff<C>.Free(x);
        Assert.Equal(1, x.Frees);
        Assert.NotSame(x, Buff<C>.Get());
    }

    [Fact]
    public void FreeingAnArrayFreesEachAndClearsTheReference()
    {
        var arr = new[] { Buff<D>.Get(), Buff<D>.Get() };
        var first = arr[0];
        // The array is passed by reference so that the caller's variable can be set to null. A
        // null array is accepted, and the list overload empties the list instead.
        Buff<D>.Free(ref arr);
        Assert.Null(arr);
        Assert.Equal(1, first.Frees);
        D[] none = null;
        Buff<D>.Free(ref none);

        var list = new List<D> { Buff<D>.Get() };
        Buff<D>.Free(list);
        Assert.Empty(list);

        // Release empties the pool, and the next Get makes a single object and not a new batch of
        // eight.
        Buff<D>.Release();
        int before = Counted<D>.Made;
        Buff<D>.Get();
        Assert.Equal(before + 1, Counted<D>.Made);
    }

    [Fact]
    public void ArrayEmptyIsSharedPerType()
    {
        Assert.Same(Kp.ArrayEmpty<int>.Get(), Kp.ArrayEmpty<int>.empty);
        Assert.Empty(Kp.ArrayEmpty<string>.Get());
    }
}
