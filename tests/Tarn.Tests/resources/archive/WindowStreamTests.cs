/*
 * Runs three read-only streams over the same 50-byte region of a 300-byte file and pins where they
 * agree and where they differ. Make builds a window by kind, and the shared theories read, seek
 * and overrun it. The later facts cover one class each: when DStream opens and reopens its file,
 * how StreamOffset treats a stream it does not own, and that PartialInputStream closes the one it
 * was given.
 */
using Engine;
using Tarn.Tests.Infrastructure;

namespace Tarn.Tests.Resources.Archive_;

/// <summary>The three windows read the same region; they differ at their end, in what Seek answers and in Close.</summary>
public class WindowStreamTests : IDisposable
{
    /// <summary>
    /// The region covers bytes 100 to 149, with other data on both sides, so a window that starts
    /// early or runs over returns wrong bytes instead of meeting the end of the file.
    /// </summary>
    const int Start = 100;
    const int Length = 50;
    readonly TempDir _dir = new();
    readonly string _file;
    readonly byte[] _bytes = Archives.Bytes(300, 9);

    public WindowStreamTests()
    {
        _file = _dir["w.bin"];
        File.WriteAllBytes(_file, _bytes);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Expected bytes, with from counted from the window's start and not the file's.
    /// </summary>
    byte[] Region(int from, int count) => _bytes.AsSpan(Start + from, count).ToArray();

    public static TheoryData<string> Kinds => new() { "partial", "dstream", "offset" };

    /// <summary>
    /// Gives shared only for the "offset" kind, where the caller must dispose it as well; for the
    /// others it is null, which a using declaration accepts.
    /// </summary>
    Stream Make(string kind, out FileStream shared)
    {
        shared = null;
        switch (kind)
        {
            case "partial": return new Archive.PartialInputStream(_file, Start, Length);
            case "dstream": return new Archive.DStream(_file, Start, Length);
            default:
                shared = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
                // The window's start is counted from where the shared stream stands at
                // construction: 40 + (100 - 40) = 100.
                shared.Position = 40;
                var window = new StreamOffset(shared, Start - 40, Length);
                // The window reads from wherever the shared stream stands: its owner puts it there.
                shared.Position = Start;
                return window;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReadsTheRegionAndStopsAtItsEnd(string kind)
    {
        using var s = Make(kind, out var shared);
        using var _ = shared;
        Assert.Equal(Length, s.Length);
        // Larger than the region, so the loop ends because the window answers 0 and not because
        // the buffer is full.
        var buf = new byte[80];
        int total = 0, n;
        while ((n = s.Read(buf, total, buf.Length - total)) > 0)
            total += n;
        Assert.Equal(Length, total);
        Assert.Equal(Region(0, Length), buf.AsSpan(0, Length).ToArray());
        Assert.Equal(Length, s.Position);
        Assert.Equal(0, s.Read(buf, 0, 10));
        Assert.Equal(-1, s.ReadByte());
        Assert.False(s.CanWrite);
        Assert.Throws<NotSupportedException>(() => s.Write(buf, 0, 1));
        Assert.Throws<NotSupportedException>(() => s.SetLength(1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SeekingBelowTheStartIsRefused(string kind)
    {
        using var s = Make(kind, out var shared);
        using var _ = shared;
        var ex = Assert.Throws<ArgumentException>(() => s.Seek(-1, SeekOrigin.Begin));
        Assert.Equal("Negative position is invalid", ex.Message);
        Assert.Throws<ArgumentException>(() => s.Position = -1);
    }

    /// <summary>
    /// Position = 50 works only for "partial", while Seek to the end also works for "dstream". The
    /// refusals differ in type too: the setter throws InvalidOperationException, Seek throws
    /// IOException.
    /// </summary>
    [Theory]
    [InlineData("partial", true, true)]
    [InlineData("dstream", false, true)]
    [InlineData("offset", false, false)]
    public void TheEndIsReachableDependingOnTheKind(string kind, bool positionToEnd, bool seekToEnd)
    {
        using var s = Make(kind, out var shared);
        using var _ = shared;
        if (positionToEnd)
        {
            s.Position = Length;
            Assert.Equal(Length, s.Position);
        }
        else
        {
            var ex = Assert.Throws<InvalidOperationException>(() => s.Position = Length);
            Assert.Equal("Cannot seek past end", ex.Message);
        }

        if (seekToEnd)
        {
            Assert.Equal(Length, s.Seek(0, SeekOrigin.End));
        }
        else
        {
            var ex = Assert.Throws<IOException>(() => s.Seek(0, SeekOrigin.End));
            Assert.Equal("Cannot seek past end", ex.Message);
        }
        // One byte past the end is refused for all three kinds, including those that accept the
        // end itself.
        Assert.Throws<IOException>(() => s.Seek(1, SeekOrigin.End));
    }

    [Theory]
    [InlineData("partial", 10)]
    [InlineData("dstream", 10)]
    [InlineData("offset", Start + 10)] // in the shared stream's terms
    public void SeekAnswersThePositionInItsOwnTerms(string kind, long expected)
    {
        using var s = Make(kind, out var shared);
        using var _ = shared;
        // For "offset" the answer is 100 + 10 = 110, a position in the shared file; the other two
        // answer 10.
        Assert.Equal(expected, s.Seek(10, SeekOrigin.Begin));
        Assert.Equal(expected, s.Seek(0, SeekOrigin.Current));
        Assert.Equal(Region(10, 1)[0], s.ReadByte());
        // Position counts from the window's start for all three kinds, even where Seek has just
        // answered 110.
        Assert.Equal(11, s.Position);
    }

    [Fact]
    public void DStreamLogsAPositionAtItsEnd()
    {
        var lines = new List<string>();
        void OnLog(string condition, string stackTrace, LogType type) { lock (lines) lines.Add(condition); }
        App.LogMessage += OnLog;
        try
        {
            using var s = new Archive.DStream(_file, Start, Length);
            Assert.Throws<InvalidOperationException>(() => s.Position = Length + 3);
            Assert.Contains("find error set position " + (Length + 3), lines);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting messages from
            // later tests.
            App.LogMessage -= OnLog;
        }
    }

    [Fact]
    public void DStreamStayingWhereItIsOpensNoFile()
    {
        using var s = new Archive.DStream(_file, Start, Length);
        // Moves that end where the stream already stands must not cost a file handle.
        s.Position = 0;
        Assert.Equal(0, s.Seek(0, SeekOrigin.Current));
        Assert.Equal(0, s.Seek(0, SeekOrigin.Begin));
        Assert.False(s.IsOpen);

        s.Position = 5;
        Assert.True(s.IsOpen);
        Assert.Equal(Region(5, 1)[0], s.ReadByte());
        s.TryClose();
        // Reading one byte at 5 left the position at 6. TryClose gives up the handle but keeps
        // that position, and asking for it does not open the file again.
        Assert.Equal(6, s.Seek(0, SeekOrigin.Current));
        Assert.False(s.IsOpen);
    }

    [Fact]
    public void DStreamOpensLateAndReopensWhereItStopped()
    {
        using var s = new Archive.DStream(_file, Start, Length);
        Assert.False(s.IsOpen);
        var first = new byte[20];
        s.ReadExactly(first);
        Assert.True(s.IsOpen);
        s.TryClose();
        Assert.False(s.IsOpen);
        var rest = new byte[30];
        // The read after TryClose reopens the file and goes on at byte 20, so the two parts join
        // without a gap.
        s.ReadExactly(rest);
        Assert.Equal(Region(0, 20), first);
        Assert.Equal(Region(20, 30), rest);

        s.Close();
        Assert.False(s.IsOpen);
        // Close is not final for this class: a later Seek and read open the file once more.
        Assert.Equal(20, s.Seek(20, SeekOrigin.Begin));
        Assert.Equal(Region(20, 1)[0], s.ReadByte());
    }

    [Fact]
    public void StreamOffsetLeavesTheSharedStreamOpenAndCanBeReset()
    {
        using var shared = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
        shared.Position = 10;
        var s = new StreamOffset(shared, 5, 8);
        // 10, where the shared stream stands, plus the offset of 5.
        Assert.Equal(15, s.StartPosition);
        Assert.Equal(10, shared.Position); // not moved by the window
        shared.Position = 15;
        var b = new byte[8];
        s.ReadExactly(b);
        Assert.Equal(_bytes.AsSpan(15, 8).ToArray(), b);
        s.Reset(0, 4);
        // Reset counts from the shared stream's present position: reading 8 bytes from 15 left it
        // at 23, and the new offset is 0.
        Assert.Equal(23, s.StartPosition);
        s.Close();
        Assert.True(shared.CanRead);
        Assert.Same(shared, s.BaseStream);
    }

    [Fact]
    public void PartialInputStreamCloseClosesItsStream()
    {
        var fs = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var s = new Archive.PartialInputStream(fs, Start, Length);
        // The constructor itself moves the stream to the region's start, unlike StreamOffset,
        // which leaves that to the owner.
        Assert.Equal(Start, fs.Position);
        s.Close();
        Assert.False(fs.CanRead);
    }
}
