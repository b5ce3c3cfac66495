using System.Security.Cryptography;
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>The MD5 hashed on a pool thread: the digest of exactly the bytes handed in since the last reset.</summary>
public sealed class BackgroundMd5Tests
{
    [Theory]
    [InlineData(0, 1000, -1)] // nothing at all
    [InlineData(9_000_000, 65_536, -1)] // more than the queue holds, so the writer waits for the hash
    [InlineData(3_000_000, 1_500_000, -1)] // fragments larger than one piece
    [InlineData(5_000_000, 100_000, 2_000_000)] // a reset half-way: only what follows counts
    [InlineData(1_000_000, 333_333, 1_000_000)] // a reset after the last bytes: the digest of no bytes
    public void TheDigestCoversTheBytesSinceTheLastReset(int total, int fragment, int resetAt)
    {
        var data = new byte[total];
        new Random(11).NextBytes(data);
        var hash = new BackgroundMd5();
        int counted = 0;
        for (int at = 0; at < total; at += fragment)
        {
            if (resetAt >= 0 && at >= resetAt && counted == 0)
            {
                hash.Reset();
                counted = at;
            }
            hash.Append(data.AsSpan(at, Math.Min(fragment, total - at)));
        }
        if (resetAt >= total)
        {
            hash.Reset();
            counted = total;
        }

        string md5;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!hash.TryGetHash(out md5))
        {
            Assert.True(DateTime.UtcNow < deadline, "the hash did not finish");
            Thread.Sleep(1);
        }
        Assert.False(hash.IsBusy);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data.AsSpan(counted))), md5);
    }
}
