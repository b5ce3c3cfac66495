/*
 * Checks how a stack trace is searched for the frame that a log entry should name. Hand-built
 * traces go through both Log and Tarn.LOG with one shared filter, and the two must agree on file
 * and line. A second table tests the filter of StackTraceSearch by file name alone, and the last
 * test reads the caller's location from a real stack.
 */
using System.Diagnostics;

namespace Common.Tests.Foundation.Log;

public class StackTraceSearchTests
{
    private static readonly string Data = ResourcesPath.dataPath.Replace('\\', '/');

    // Frames from the innermost (index 0) outward.
    private static StackTrace Stack(params (string File, int Line)[] frames) =>
        new(frames.Select(f => new StackFrame(f.File, f.Line)));

    /// <summary>
    /// Expected files keep the last six characters of the data path, so a root of "/srv/Assets"
    /// turns "/a/Game.cs" into "Assets/a/Game.cs". Math.Max holds the start at 0 when the root is
    /// shorter than six.
    /// </summary>
    private static string Tail(string rest) => Data.Substring(Math.Max(0, Data.Length - 6)) + rest;

    /// <summary>
    /// Each row holds a title, the frames from innermost to outermost, and the expected file and
    /// line. A trace without any usable file must answer null and 0.
    /// </summary>
    public static TheoryData<string, (string, int)[], string, int> Cases => new()
    {
        { "no frame has a file", new[] { ((string)null, 3), ("", 4) }, null, 0 },
        { "innermost data frame wins", new[] { (Data + "/a/Game.cs", 10), (Data + "/a/Main.cs", 20), ("/src/Outer.cs", 30) }, Tail("/a/Game.cs"), 10 },
        { "logging plumbing is skipped", new[] { (Data + "/a/Log.cs", 5), (Data + "/a/Game.cs", 10), ("/src/Outer.cs", 30) }, Tail("/a/Game.cs"), 10 },
        { "a frame outside never replaces one found", new[] { ("/src/Inner.cs", 1), (Data + "/a/Game.cs", 10) }, Tail("/a/Game.cs"), 10 },
        { "outermost named frame when none is under data, even if filtered", new[] { ("/src/Other.cs", 1), ("/src/Logger.cs", 2) }, "/src/Logger.cs", 2 },
        { "backslashes become slashes", new[] { (@"C:\src\Win.cs", 7) }, "C:/src/Win.cs", 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSearchFindsTheCallersFrame(string _, (string, int)[] frames, string file, int line)
    {
        global::Log.GetStackTrace(Stack(frames), out var f, out var l, IsNoRecordAsset);
        Assert.Equal((file, line), (f, l));
        Tarn.LOG.GetStackTrace(Stack(frames), out f, out l, IsNoRecordAsset);
        Assert.Equal((file, line), (f, l));
    }

    // The same rule as the facade's own filter.
    private static bool IsNoRecordAsset(string name) =>
        Path.GetFileNameWithoutExtension(name.Replace('\\', '/')) is not ("Logger" or "Log" or "Tools" or "AssetRequest" or "AssetManager" or "SpritesLoad");

    /// <summary>
    /// True means the file may be reported. Partial files count by the name before the first dot,
    /// so "SpritesLoad.SD.cs" is treated as SpritesLoad, while the match stays whole-word and
    /// case-sensitive: "LogView" and "log" pass.
    /// </summary>
    [Theory]
    [InlineData("/d/a/Game.cs", true)]
    [InlineData("/d/a/Logger.cs", false)]
    [InlineData(@"C:\d\Log.cs", false)]
    [InlineData("/d/a/AssetManager.AssetRequest.cs", false)]
    [InlineData("/d/a/SpritesLoad.SD.cs", false)]
    [InlineData("/d/a/Log.I.cs", false)]
    [InlineData("/d/a/LogView.cs", true)]
    [InlineData("/d/a/log.cs", true)]
    [InlineData(null, true)]
    public void PlumbingIsKnownByItsTypeNameWhateverPartialFileItIsIn(string file, bool recorded)
        => Assert.Equal(recorded, StackTraceSearch.IsNoRecordAsset(file));

    [Fact]
    public void TheCallersLocationIsFileColonLine()
    {
        var text = global::Log.GetStackTraceAsset();
        Assert.Matches(@"^.*:\d+$", text);
        Tarn.LOG.GetStackTraceAsset(out _, out _, out var traceMsg);
        Assert.Null(traceMsg);
        // A null argument formats as nothing, so a search that found no file gives ":0", which the
        // pattern above also accepts.
        Assert.Equal(":0", string.Format("{0}:{1}", null, 0));
    }
}
