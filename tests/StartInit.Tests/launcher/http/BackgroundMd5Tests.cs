using System.Security.Cryptography;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>
/// The MD5 hashed on a pool thread behind a writer that fills a file: the digest of exactly the bytes written
/// since the last reset (in the file under that name since then), or no value when the file cannot be read back
/// that far.
/// </summary>
public sealed class BackgroundMd5Tests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bgmd5-" + Guid.NewGuid().ToString("N"));

    public BackgroundMd5Tests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(0, 1000, -1)] // nothing at all
    [InlineData(9_000_000, 65_536, -1)] // many pieces: the writer runs ahead of the hash
    [InlineData(3_000_000, 1_500_000, -1)] // fragments larger than one piece
    [InlineData(5_000_000, 100_000, 2_000_000)] // the file emptied half-way: only what follows counts
    [InlineData(1_000_000, 333_333, 1_000_000)] // emptied after the last bytes: the digest of no bytes
    public void TheDigestCoversTheBytesSinceTheLastReset(int total, int fragment, int resetAt)
    {
        var data = new byte[total];
        new Random(11).NextBytes(data);
        string file = Path.Combine(_dir, "f.bin");
        var hash = new BackgroundMd5(file);
        int counted = 0;
        using (var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0))
        {
            for (int at = 0; at < total; at += fragment)
            {
                if (resetAt >= 0 && at >= resetAt && counted == 0)
                {
                    fs.SetLength(0);
                    hash.Reset();
                    counted = at;
                }
                int n = Math.Min(fragment, total - at);
                fs.Write(data, at, n);
                hash.Append(n);
            }
            if (resetAt >= total)
            {
                fs.SetLength(0);
                hash.Reset();
                counted = total;
            }
        }

        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data.AsSpan(counted))), WaitForHash(hash));
        Assert.False(hash.IsBusy);
    }

    [Theory]
    [InlineData(false)] // the file is gone before the hash read it
    [InlineData(true)] // the file was cut shorter than what was counted
    public void AFileThatCannotBeReadBackGivesNoValue(bool shortened)
    {
        string file = Path.Combine(_dir, "g.bin");
        var data = new byte[3 * BackgroundMd5.PieceBytes];
        new Random(5).NextBytes(data);
        File.WriteAllBytes(file, shortened ? data.AsSpan(0, data.Length / 2).ToArray() : data);
        if (!shortened) File.Delete(file);
        var hash = new BackgroundMd5(file);
        hash.Append(data.Length);

        Assert.Null(WaitForHash(hash));
        Assert.False(hash.IsBusy);
        // the hash holds no handle: the file can go at once
        if (shortened) File.Delete(file);
    }

    [Fact]
    public void AFileMadeAnewUnderTheSameNameAfterAResetIsReadFromTheNewFile()
    {
        // the hash holds a handle on the first file while the writer replaces it by one of the same length
        string file = Path.Combine(_dir, "n.bin");
        var first = new byte[4 * BackgroundMd5.PieceBytes];
        var second = new byte[first.Length];
        new Random(1).NextBytes(first);
        new Random(2).NextBytes(second);
        File.WriteAllBytes(file, first);
        var hash = new BackgroundMd5(file);
        int pieces = 0;
        using var replaced = new ManualResetEventSlim();
        BackgroundMd5.s_beforePiece = f =>
        {
            if (f == file && ++pieces == 2) replaced.Wait(10_000);
        };
        try
        {
            hash.Append(first.Length);
            Assert.True(SpinWait.SpinUntil(() => pieces == 2, 10_000));
            File.Delete(file);
            File.WriteAllBytes(file, second);
            hash.Reset();
            hash.Append(second.Length);
            replaced.Set();

            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(second)), hash.WaitForHash());
        }
        finally
        {
            replaced.Set();
            BackgroundMd5.s_beforePiece = null;
        }
    }

    static string WaitForHash(BackgroundMd5 hash)
    {
        string md5;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!hash.TryGetHash(out md5))
        {
            Assert.True(DateTime.UtcNow < deadline, "the hash did not finish");
            Thread.Sleep(1);
        }
        return md5;
    }
}
