/*
 * Exercises the callback wrappers of XTools and CommonBase, which hold a delegate with its
 * arguments and run it on OnCall. A theory crosses wrapper kinds with callback outcomes: Make
 * turns a kind name and a Cb into a wrapper, using F for callbacks that answer and A for those
 * that do not. The facts then check argument order, the CommonBase family and repeated calls. A
 * LogCapture stands in wherever errors are counted, so it has to exist before OnCall runs.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Handler;

public class HandlerTests
{
    /// <summary>
    /// One shared instance, so a test can check that the logged exception is the very one thrown;
    /// exceptions compare by reference.
    /// </summary>
    private static readonly Exception Boom = new InvalidOperationException("boom");

    public enum Cb { Missing, True, False, Throws }

    /// <summary>
    /// Missing yields a null delegate, not a delegate that answers false, because the wrappers
    /// treat the two differently.
    /// </summary>
    private static Func<bool> F(Cb cb) => cb switch
    {
        Cb.Missing => null,
        Cb.True => () => true,
        Cb.False => () => false,
        _ => () => throw Boom,
    };

    /// <summary>
    /// An Action has no answer to give, so True and False both end in the same empty callback.
    /// </summary>
    private static Action A(Cb cb) => cb switch
    {
        Cb.Missing => null,
        Cb.Throws => () => throw Boom,
        _ => () => { },
    };

    /// <summary>
    /// The kind names must match the arms in Make. A missing callback answers false for the plain
    /// HandlerFunc but true for its generic forms, while the Handler kinds answer false even when
    /// the callback succeeds.
    /// </summary>
    public static TheoryData<string, Cb, bool> Answers => new()
    {
        { "Handler", Cb.Missing, false }, { "Handler", Cb.True, false }, { "Handler", Cb.Throws, false },
        { "Handler<T>", Cb.Missing, false }, { "Handler<T>", Cb.True, false }, { "Handler<T>", Cb.Throws, false },
        { "HandlerFunc", Cb.Missing, false }, { "HandlerFunc", Cb.True, true }, { "HandlerFunc", Cb.False, false }, { "HandlerFunc", Cb.Throws, false },
        { "HandlerFunc<T>", Cb.Missing, true }, { "HandlerFunc<T>", Cb.True, true }, { "HandlerFunc<T>", Cb.False, false }, { "HandlerFunc<T>", Cb.Throws, false },
        { "HandlerFunc<T1,T2>", Cb.Missing, true }, { "HandlerFunc<T1,T2>", Cb.False, false }, { "HandlerFunc<T1,T2>", Cb.Throws, false },
        { "HandlerFunc<T1,T2,T3>", Cb.Missing, true }, { "HandlerFunc<T1,T2,T3>", Cb.False, false }, { "HandlerFunc<T1,T2,T3>", Cb.Throws, false },
    };

    /// <summary>
    /// The last arm takes any name not listed above it, so a misspelt kind would silently be tested
    /// as the three-argument HandlerFunc.
    /// </summary>
    private static XTools.IHandler Make(string kind, Cb cb)
    {
        var f = F(cb);
        var a = A(cb);
        // The null tests keep Missing meaningful: wrapping a null f in a lambda would pass a
        // non-null callback that fails only when invoked.
        return kind switch
        {
            "Handler" => new XTools.Handler(a),
            "Handler<T>" => new XTools.Handler<int>(a == null ? null : _ => a(), 1),
            "HandlerFunc" => new XTools.HandlerFunc(f),
            "HandlerFunc<T>" => new XTools.HandlerFunc<int>(f == null ? null : _ => f(), 1),
            "HandlerFunc<T1,T2>" => new XTools.HandlerFunc<int, int>(f == null ? null : (_, _) => f(), 1, 2),
            _ => new XTools.HandlerFunc<int, int, int>(f == null ? null : (_, _, _) => f(), 1, 2, 3),
        };
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswerDependsOnTheFamilyAndTheCallbacksOutcome(string kind, Cb cb, bool expected)
    {
        using var capture = new LogCapture();
        Assert.Equal(expected, Make(kind, cb).OnCall());
        // An error is logged once per call; a missing callback is not logged.
        Assert.Equal(cb == Cb.Throws ? 1 : 0, capture.Log.Exceptions.Count());
    }

    [Fact]
    public void StoredArgumentsReachTheCallbackInOrder()
    {
        // Three wrappers append to one list, so a swapped argument or a skipped call shows up as a
        // wrong sequence.
        var seen = new List<object>();
        new XTools.HandlerFunc<int, string, char>((a, b, c) => { seen.AddRange(new object[] { a, b, c }); return true; }, 1, "two", '3').OnCall();
        new CommonBase.Handler<int, string, char>((a, b, c) => seen.AddRange(new object[] { a, b, c }), 4, "five", '6').OnCall();
        new XTools.Handler<string>(s => seen.Add(s), "seven").OnCall();
        Assert.Equal(new object[] { 1, "two", '3', 4, "five", '6', "seven" }, seen);
    }

    [Fact]
    public void CommonBaseHandlersDoNothingWithoutACallbackAndLogErrors()
    {
        using var capture = new LogCapture();
        new CommonBase.Handler(null).OnCall();
        new CommonBase.Handler<int>(null, 1).OnCall();
        new CommonBase.Handler<int, int>(null, 1, 2).OnCall();
        new CommonBase.Handler<int, int, int>(null, 1, 2, 3).OnCall();
        // Checked before the throwing half, while the log can still be empty.
        Assert.Empty(capture.Log.Calls);

        new CommonBase.Handler(() => throw Boom).OnCall();
        new CommonBase.Handler<int>(_ => throw Boom, 1).OnCall();
        new CommonBase.Handler<int, int>((_, _) => throw Boom, 1, 2).OnCall();
        new CommonBase.Handler<int, int, int>((_, _, _) => throw Boom, 1, 2, 3).OnCall();
        Assert.Equal(new[] { Boom, Boom, Boom, Boom }, capture.Log.Exceptions);
    }

    [Fact]
    public void HandlerFuncFollowsItsCallbacksAnswers()
    {
        int n = 0;
        // The counter reaches 1, 2, 3 and then 4, so the fourth answer is false; a wrapper that
        // cached its first answer would fail here.
        var h = new XTools.HandlerFunc(() => ++n <= 3);
        Assert.Equal(new[] { true, true, true, false }, new[] { h.OnCall(), h.OnCall(), h.OnCall(), h.OnCall() });
    }
}
