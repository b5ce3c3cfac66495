/*
 * Checks the Md5 helpers for texts, byte ranges and files against known digests, and their answers
 * for empty and missing input. File tests work in a temporary directory that the constructor
 * creates and Dispose removes. The larger checks cover a file size beyond 32 bits and hashing from
 * several threads at once.
 */
using System.Text;

namespace Common.Tests.Foundation.Checksum;

public sealed class Md5Tests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// directory and fixed file names such as f.bin do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md5-tests-" + Guid.NewGuid().ToString("N"));

    public Md5Tests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string, string> Rfc1321Suite => new()
    {
        { "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
    };

    [Theory]
    [MemberData(nameof(Rfc1321Suite))]
    public void TextsBytesAndFilesGiveTheReferenceDigests(string text, string digest)
    {
        Assert.Equal(digest, Md5.MD5Encode(text));

        byte[] framed = Encoding.ASCII.GetBytes("xx" + text + "yyy");
        // Offset 2 skips the leading "xx" and the length stops before "yyy": for "abc" only bytes
        // 2 to 4 of "xxabcyyy" may count.
        Assert.Equal(digest, Md5.MD5Encode(framed, 2, text.Length));

        string file = Path.Combine(_dir, "f.bin");
        // WriteAllText writes UTF-8 without a byte order mark, so for these ASCII texts the file
        // holds one byte per character and its size equals text.Length.
        File.WriteAllText(file, text);
        Assert.Equal(digest, Md5.GetFileMd5(file));
        Assert.Equal(text.Length, Md5.GetFileSize(file));
    }

    [Fact]
    public void EmptyInputsGiveTheEmptyTextButAnEmptyFileItsDigest()
    {
        Assert.Equal("", Md5.MD5Encode(""));
        Assert.Equal("", Md5.MD5Encode((string)null));
        Assert.Equal("", Md5.MD5Encode(null, 0, 0));
        Assert.Equal("", Md5.MD5Encode(Array.Empty<byte>(), 0, 0));
        Assert.Equal("", Md5.ToMd5(Array.Empty<byte>()));

        string file = Path.Combine(_dir, "empty");
        File.WriteAllBytes(file, Array.Empty<byte>());
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5.GetFileMd5(file));
        Assert.Equal(0, Md5.GetFileSize(file));
    }

    [Fact]
    public void MissingFilesGiveNullAndZero()
    {
        Assert.Null(Md5.GetFileMd5(Path.Combine(_dir, "none")));
        Assert.Equal(0, Md5.GetFileSize(Path.Combine(_dir, "none")));
    }

    [Fact]
    public void UnicodeTextsAreHashedAsUtf8()
    {
        // Each of the four characters takes three bytes in UTF-8, hence the length 12.
        Assert.Equal(Md5.MD5Encode(Encoding.UTF8.GetBytes("正在进入"), 0, 12), Md5.MD5Encode("正在进入"));
        // Values below 16 keep their leading zero: 10 becomes "0a", not "a".
        Assert.Equal("0a0b10ff", Md5.ToMd5(new byte[] { 10, 11, 16, 255 }));
    }

    [Fact]
    public void FileSizeIsSixtyFourBit()
    {
        string file = Path.Combine(_dir, "sparse");
        // SetLength sizes the file without writing its content. 5 GiB is 5368709120, which cut to
        // 32 bits would read as 1073741824.
        using (var stream = new FileStream(file, FileMode.Create))
            stream.SetLength(5L * 1024 * 1024 * 1024);
        Assert.Equal(5L * 1024 * 1024 * 1024, Md5.GetFileSize(file));
    }

    [Fact]
    public void FileDigestsAreRightFromManyThreadsAtOnce()
    {
        var files = new List<(string Path, string Digest)>();
        for (int i = 0; i < 8; i++)
        {
            var data = new byte[200_000 + i * 977];
            new Random(i).NextBytes(data);
            string path = Path.Combine(_dir, "t" + i);
            File.WriteAllBytes(path, data);
            files.Add((path, Md5.MD5Encode(data, 0, data.Length)));
        }

        var wrong = 0;
        // 64 runs over 8 files hash each file 8 times, with different files in work at the same
        // moment.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
        {
            var (path, digest) = files[n % files.Count];
            if (Md5.GetFileMd5(path) != digest)
                Interlocked.Increment(ref wrong);
        });
        Assert.Equal(0, wrong);
    }
}
