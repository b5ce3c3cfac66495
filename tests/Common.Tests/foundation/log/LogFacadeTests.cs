/*
 * Checks the static logging facade by putting a recording back end behind it and comparing what
 * arrives with what was called. The tests open a LogCapture, call the facade and read
 * capture.Log.Calls in order; the back end's method, arity, raw format, arguments or exception are
 * then compared. The back end is process-wide static state, so a test that replaces it must put a
 * usable one back.
 */
using Common.Tests.Infrastructure;

namespace Common.Tests.Foundation.Log;

public class LogFacadeTests
{
    /// <summary>
    /// The number is the arity the capture reports, with 5 marking the object[] form rather than
    /// five arguments. The (object)null cast makes null a single argument; a bare null could also
    /// bind to the array form.
    /// </summary>
    public static TheoryData<string, int, Action> Forms => new()
    {
        { "Debug", 0, () => global::Log.Debug("a {0}") },
        { "Debug", 1, () => global::Log.Debug("a {0}", (object)null) },
        { "Debug", 2, () => global::Log.Debug("a {0}{1}", 1, "x") },
        { "Debug", 3, () => global::Log.Debug("a {0}{1}{2}", 1, 2, 3) },
        { "Debug", 5, () => global::Log.Debug("a {0}", new object[] { 1 }) },
        { "Warning", 0, () => global::Log.Warning("w") },
        { "Warning", 1, () => global::Log.Warning("w {0}", 1) },
        { "Warning", 2, () => global::Log.Warning("w {0}{1}", 1, 2) },
        { "Warning", 3, () => global::Log.Warning("w {0}{1}{2}", 1, 2, 3) },
        { "Warning", 5, () => global::Log.Warning("w {0}", new object[] { 1 }) },
        { "Error", 0, () => global::Log.Error("e") },
        { "Error", 1, () => global::Log.Error("e {0}", 1) },
        { "Error", 2, () => global::Log.Error("e {0}{1}", 1, 2) },
        { "Error", 3, () => global::Log.Error("e {0}{1}{2}", 1, 2, 3) },
        { "Error", 5, () => global::Log.Error("e {0}", new object[] { 1 }) },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void EachFormReachesTheBackEndsFormOfTheSameShape(string method, int arity, Action call)
    {
        using var capture = new LogCapture();
        call();
        var c = Assert.Single(capture.Log.Calls);
        Assert.Equal(method, c.Method);
        Assert.Equal(arity, c.Arity);
    }

    [Fact]
    public void ArgumentsPassUnchangedAndUnformatted()
    {
        using var capture = new LogCapture();
        // The array must arrive as one argument, the same instance in Args[0], not a copy or its
        // spread elements.
        var arr = new object[] { 1, "b" };
        global::Log.Debug("{0}", (object)null);
        global::Log.Error("{0} {1}", arr);
        global::Log.Debug("{not a format");
        Assert.Null(capture.Log.Calls[0].Args[0]);
        Assert.Same(arr, capture.Log.Calls[1].Args[0]);
        Assert.Equal("{not a format", capture.Log.Calls[2].Format);
    }

    [Fact]
    public void WithoutABackEndEveryCallIsDroppedSilently()
    {
        global::Log.Set(null);
        try
        {
            global::Log.Error("x {0}", 1);
            global::Log.Exception(null);
            global::Log.Warning("{0}", new object[0]);
        }
        finally
        {
            // Restored in a finally, since a failed assertion or throw would otherwise leave later
            // tests without a back end.
            global::Log.Set(new global::Log.NL());
        }
        global::Log.Error("default back end {0}", 1);
    }

    [Fact]
    public void AMalformedFormatNeverThrowsAndKeepsItsTextAtTheSameLevel()
    {
        using var capture = new LogCapture();
        // Makes the recording back end reject bad formats, so "bad {1}" with one argument must
        // come back as a plain Error of arity 0. Exception(null) adds no third call.
        capture.Log.FormatStrictly = true;
        global::Log.Error("bad {1}", "only one");
        global::Log.Warning("{", 1, 2);
        global::Log.Exception(null);
        Assert.Collection(capture.Log.Calls,
            c => Assert.Equal(("Error", 0, "bad {1}"), (c.Method, c.Arity, c.Format)),
            c => Assert.Equal(("Warning", 0, "{"), (c.Method, c.Arity, c.Format)));
    }

    [Fact]
    public void ArchiveFacadeDropsDebugAndForwardsTheRestInTheSameForm()
    {
        using var capture = new LogCapture();
        // Three debug shapes go in and none may appear below, so the first recorded call is the
        // warning.
        Tarn.LOG.Debug("d");
        Tarn.LOG.Debug("d {0}", 1);
        Tarn.LOG.Debug("d {0}", new object[] { 1 });
        Tarn.LOG.Warning("w {0}");
        Tarn.LOG.Error("e {0} {1}", 1, 2);
        var ex = new InvalidOperationException();
        Tarn.LOG.Exception(ex);
        Assert.Collection(capture.Log.Calls,
            c => Assert.Equal(("Warning", 0, "w {0}"), (c.Method, c.Arity, c.Format)),
            c => Assert.Equal(("Error", 2), (c.Method, c.Arity)),
            c => Assert.Same(ex, c.Ex));
    }
}
